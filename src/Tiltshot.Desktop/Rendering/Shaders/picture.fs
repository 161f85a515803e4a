#version 330
// Pictures only, tinted: software GL runs every branch of a shader for every pixel, and a run of
// balls is most of a busy frame's pixels. The size step (mipmap level) comes with the quad.
in vec2 fragTexCoord;
in vec4 fragColor;
flat in float fragKind;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = textureLod(texture0, fragTexCoord, max(fragKind - 0.5, 0.0)) * fragColor; }
