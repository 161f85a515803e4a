#version 330
// A point's picture: its square is the quad's, and its coordinates run over it as the quad's would.
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, gl_PointCoord); }
