#version 330
// Shapes, letters and pictures in one program. A shape's texture coordinates are its local
// position over its half size (+-1 on the outline), so its size in pixels is what they change by
// per pixel; its edge is smoothed from the distance to the outline. A letter's edge comes from
// the font's distance atlas; a picture is read at the size step its quad names.
in vec2 fragTexCoord;
in vec4 fragColor;
flat in float fragKind;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    vec2 t = fragTexCoord;
    vec2 tx = dFdx(t), ty = dFdy(t);
    float kind = floor(fragKind / 1048576.0);
    // A picture's size step (mipmap level) comes with its quad: one level, read directly.
    vec4 texel = textureLod(texture0, t, kind < 0.5 ? max(fragKind - 0.5, 0.0) : 0.0);
    if (kind < 0.5)
    {
        finalColor = texel * fragColor;
        return;
    }
    if (kind < 1.5)
    {
        // A letter: distance to the outline is the atlas alpha, 0.5 on it; smoothed
        // over one pixel, as the shapes' edges are.
        float a = texel.a - 0.5;
        float w = max(length(vec2(dFdx(a), dFdy(a))), 1e-4);
        finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 + a / w, 0.0, 1.0));
        return;
    }
    // Half size and position in pixels, along the shape's own axes.
    vec2 h = 1.0 / max(vec2(length(vec2(tx.x, ty.x)), length(vec2(tx.y, ty.y))), vec2(1e-6));
    vec2 p = t * h;
    float value = fragKind - kind * 1048576.0;
    float share = value / 2000000.0;
    float d;
    if (kind > 5.5)
    {
        // Outline of a box with round corners: both shares of the shorter side, the
        // radius at least the line's width.
        float cq = floor(value / 1024.0);
        float line = (value - cq * 1024.0) / 2046.0 * 2.0 * min(h.x, h.y);
        float r = max(cq / 2046.0 * 2.0 * min(h.x, h.y), line);
        vec2 q = abs(p) - h + r;
        d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        d = abs(d + line * 0.5) - line * 0.5;
    }
    else if (kind < 2.5)
    {
        // Box with round corners, the radius a share of the shorter side.
        float r = share * 2.0 * min(h.x, h.y);
        vec2 q = abs(p) - h + r;
        d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
    }
    else if (kind < 4.5)
    {
        // Ellipse (exact for a circle); a ring is the band inside it, its line a share
        // of the diameter across.
        float k0 = length(p / h);
        float k1 = length(p / (h * h));
        d = k1 > 0.0 ? k0 * (k0 - 1.0) / k1 : -min(h.x, h.y);
        float line = share * 2.0 * h.y;
        if (kind > 3.5) d = abs(d + line * 0.5) - line * 0.5;
    }
    else
    {
        // Triangle pointing up (y grows downwards), filling the box.
        float side = (2.0 * h.y * abs(p.x) - h.x * (p.y + h.y)) / length(vec2(2.0 * h.y, h.x));
        d = max(p.y - h.y, side);
    }
    finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
}
