using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// Where a draw list's item can leave pixels (target pixels, drawn at scale 1): what a part
/// drawn again must cover, and what lies outside it. Empty for views and for text that is not
/// drawn yet.
/// </summary>
internal sealed class DrawItemBounds(SdfFont font)
{
    /// <summary>Room past an item's outline that its smoothed edge may reach (target pixels).</summary>
    private const float EdgeRoom = 2f;
    /// <summary>How far past its line box a letter may reach, in line heights (its atlas padding and overhangs).</summary>
    private const float GlyphRoom = 0.6f;

    private readonly TextLayout layout = new();

    public Rectangle Of(in DrawItem it)
    {
        switch (it.Kind)
        {
            case DrawItemKind.Shape:
            {
                float hw = MathF.Abs(it.Size.X) * 0.5f, hh = MathF.Abs(it.Size.Y) * 0.5f, ex = hw, ey = hh;
                if (it.Rotation != 0f)
                {
                    float c = MathF.Abs(MathF.Cos(it.Rotation * Mathf.Deg2Rad)), s = MathF.Abs(MathF.Sin(it.Rotation * Mathf.Deg2Rad));
                    ex = c * hw + s * hh;
                    ey = s * hw + c * hh;
                }
                return Around(it.Center, ex + EdgeRoom, ey + EdgeRoom);
            }
            case DrawItemKind.Line:
            {
                float r = MathF.Abs(it.Size.X) * 0.5f + EdgeRoom;
                var lo = Vector2.Min(it.Center, it.End);
                var hi = Vector2.Max(it.Center, it.End);
                return new Rectangle(lo.X - r, lo.Y - r, hi.X - lo.X + 2 * r, hi.Y - lo.Y + 2 * r);
            }
            case DrawItemKind.UIText:
            {
                if (!font.Ready || it.Text == null || it.FontSize < 0.5f) return default;
                float sizePx = it.FontSize;
                layout.Layout(font, it.Text, sizePx, it.WordWrap ? it.Size.X + 0.5f : float.PositiveInfinity);
                float widest = layout.Widest(), blockHeight = layout.BlockHeight(sizePx);
                float left = it.Center.X - it.Size.X * 0.5f, right = it.Center.X + it.Size.X * 0.5f;
                float top = it.VerticalAlignment switch
                {
                    VerticalAlignment.Top => it.Center.Y - it.Size.Y * 0.5f,
                    VerticalAlignment.Bottom => it.Center.Y + it.Size.Y * 0.5f - blockHeight,
                    _ => it.Center.Y - blockHeight * 0.5f,
                };
                // Every alignment's lines lie within these.
                float x0 = MathF.Min(left, MathF.Min(it.Center.X - widest * 0.5f, right - widest));
                float x1 = MathF.Max(right, MathF.Max(it.Center.X + widest * 0.5f, left + widest));
                float room = sizePx * GlyphRoom + EdgeRoom;
                return new Rectangle(x0 - room, top - room, x1 - x0 + 2 * room, blockHeight + 2 * room);
            }
            case DrawItemKind.WorldText:
            {
                if (!font.Ready || it.Text == null || it.FontSize < 0.5f) return default;
                layout.Layout(font, it.Text, it.FontSize, float.PositiveInfinity);
                // Turned about its anchor: within a circle as far as its farthest corner.
                float r = layout.Widest() + layout.BlockHeight(it.FontSize) + it.FontSize * GlyphRoom + EdgeRoom;
                return Around(it.Center, r, r);
            }
            default:
                return default;
        }
    }

    private static Rectangle Around(Vector2 center, float ex, float ey) => new(center.X - ex, center.Y - ey, 2 * ex, 2 * ey);
}
