#version 330
// Every quad of the shape batch. A vertex carries a position, texture coordinates and a colour,
// as raylib's do; the depth, which a flat drawing does not use, says what the quad is
// (kind x 2^20 + value) and goes on to the fragment unchanged.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
flat out float fragKind;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragKind = vertexPosition.z;
    gl_Position = vec4((mvp * vec4(vertexPosition.xy, 0.0, 1.0)).xy, 0.0, 1.0);
}
