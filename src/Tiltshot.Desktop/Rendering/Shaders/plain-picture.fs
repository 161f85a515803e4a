#version 330
// An untinted picture (a ball) reads only its texture coordinates: software GL works out every
// input's slopes for every triangle and interpolates them for every pixel, and a volley's balls
// are thousands of small triangles. Its size step comes from those slopes, the same level the
// quad's own would name, as the filter takes the nearest.
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, fragTexCoord); }
