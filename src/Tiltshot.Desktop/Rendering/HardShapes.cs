using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;
using Texture = Tiltshot.Engine.Texture;

namespace Tiltshot.Desktop;

/// <summary>
/// The shapes drawn with raylib's own calls, whose edges are not smoothed: what the frame falls
/// back on where the drawing shader cannot be made.
/// </summary>
internal static class HardShapes
{
    /// <summary>
    /// A shape w × h pixels (negative mirrors a picture) centred at the origin of raylib's current
    /// transform; a picture reads gpu, the texture's upload.
    /// </summary>
    public static void Draw(SpriteShape shape, float w, float h, RColor color, float cornerRadius, float ringWidth,
        Texture? texture, Texture2D gpu)
    {
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        var rect = new Rectangle(-aw * 0.5f, -ah * 0.5f, aw, ah);
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case SpriteShape.RoundedRectangle:
                float roundness = Math.Clamp(cornerRadius * 2f, 0f, 1f);
                if (roundness <= 0f) Raylib.DrawRectangleRec(rect, color);
                else Raylib.DrawRectangleRounded(rect, roundness, Segments(MathF.Min(aw, ah) * roundness * 0.5f) / 4, color);
                break;
            case SpriteShape.Circle:
            case SpriteShape.Ring:
            {
                // An ellipse is a circle stretched across.
                float r = ah * 0.5f;
                if (aw != ah && ah > 0) Rlgl.Scalef(aw / ah, 1f, 1f);
                int n = Segments(MathF.Max(aw, ah) * 0.5f);
                if (shape == SpriteShape.Circle) Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, n, color);
                else
                {
                    float inner = MathF.Max(0f, r - Math.Clamp(ringWidth, 0f, 0.5f) * 2f * r);
                    Raylib.DrawRing(Vector2.Zero, inner, r, 0, 360, n, color);
                }
                break;
            }
            case SpriteShape.RoundedRing:
                RoundedOutline(rect, Math.Clamp(cornerRadius, 0f, 0.5f) * MathF.Min(aw, ah), Math.Clamp(ringWidth, 0f, 0.5f) * MathF.Min(aw, ah), color);
                break;
            case SpriteShape.Triangle:
                // Pointing up, filling the rectangle.
                Raylib.DrawTriangle(new Vector2(0, -ah * 0.5f), new Vector2(-aw * 0.5f, ah * 0.5f), new Vector2(aw * 0.5f, ah * 0.5f), color);
                break;
            case SpriteShape.Texture:
                if (texture == null) Raylib.DrawRectangleRec(rect, color);
                else
                {
                    var src = new Rectangle(0, 0, w < 0 ? -texture.Width : texture.Width, h < 0 ? -texture.Height : texture.Height);
                    Raylib.DrawTexturePro(gpu, src, rect, Vector2.Zero, 0f, color);
                }
                break;
        }
    }

    /// <summary>A rounded rectangle's outline, thick inwards from its edge: four quarter rings and four straight bands.</summary>
    private static void RoundedOutline(Rectangle rect, float radius, float thick, RColor color)
    {
        if (thick <= 0f) return;
        float r = MathF.Max(radius, thick), inner = r - thick;
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        int n = Math.Max(3, Segments(r) / 4);
        Raylib.DrawRing(new Vector2(x + r, y + r), inner, r, 180, 270, n, color);
        Raylib.DrawRing(new Vector2(x + w - r, y + r), inner, r, 270, 360, n, color);
        Raylib.DrawRing(new Vector2(x + w - r, y + h - r), inner, r, 0, 90, n, color);
        Raylib.DrawRing(new Vector2(x + r, y + h - r), inner, r, 90, 180, n, color);
        if (w > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, thick), color);
            Raylib.DrawRectangleRec(new Rectangle(x + r, y + h - thick, w - 2 * r, thick), color);
        }
        if (h > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y + r, thick, h - 2 * r), color);
            Raylib.DrawRectangleRec(new Rectangle(x + w - thick, y + r, thick, h - 2 * r), color);
        }
    }

    /// <summary>Segments for a round edge of this radius in pixels, within a quarter pixel of the true curve.</summary>
    private static int Segments(float radius)
    {
        if (radius <= 1f) return 8;
        double theta = 2 * Math.Acos(Math.Max(-1, 1 - 0.25 / radius));
        return Math.Clamp((int)Math.Ceiling(2 * Math.PI / theta), 12, 512);
    }
}
