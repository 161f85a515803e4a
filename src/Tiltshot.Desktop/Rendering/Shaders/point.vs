#version 330
// An untinted square picture drawn upright, inside the surface and small (a ball), goes as one
// point of its size rather than a quad: software GL sets up one primitive instead of two
// triangles, and shades the blocks of pixels along a quad's diagonal once instead of twice.
// The point's size comes in the first texture coordinate.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
void main()
{
    gl_PointSize = vertexTexCoord.x;
    gl_Position = vec4((mvp * vec4(vertexPosition.xy, 0.0, 1.0)).xy, 0.0, 1.0);
}
