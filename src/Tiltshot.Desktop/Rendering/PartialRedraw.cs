using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;

namespace Tiltshot.Desktop;

/// <summary>
/// Under software GL, where every pixel drawn costs, the window keeps its picture between
/// frames and a frame draws again only the area its changes cover (<see cref="FrameChanges"/>),
/// grown so that no picture that may go as a point lies across its edge. Anything that could
/// make the kept picture differ from the list (another window size or area, the text becoming
/// ready, a fault) draws the next frame whole.
/// </summary>
internal sealed class PartialRedraw
{
    private readonly FrameChanges changes;
    private readonly ItemBounds boundsOf;
    private readonly ShapeBatch shapes;
    private readonly SdfFont font;
    // What the kept picture was drawn for: a change of any of these draws the next frame whole.
    private Rectangle keptArea;
    private int keptWidth, keptHeight;
    private Vector2 keptSize;
    private bool keptFontReady;

    public PartialRedraw(FrameChanges changes, DrawItemBounds bounds, ShapeBatch shapes, SdfFont font)
    {
        this.changes = changes;
        boundsOf = bounds.Of;
        this.shapes = shapes;
        this.font = font;
    }

    /// <summary>
    /// Whether the window's back buffer still holds the last frame after the swap. Mesa's
    /// software renderers show a frame by copying it into the window and leave it as it was;
    /// OpenGL promises nothing, and a graphics card's driver flips buffers, so it is tried once:
    /// a colour (black to the eye) shown, then read back. Only software renderers are tried: a
    /// card's driver may keep it on one swap and not on the next. A window resized as it opens
    /// (to its remembered size) gets a new buffer on the first swap after: then it is tried again.
    /// </summary>
    public static bool KeepsBackBuffer(out string? renderer)
    {
        renderer = OpenGlInfo.Renderer();
        if (renderer == null || !OpenGlInfo.IsSoftware(renderer)) return false;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(3, 5, 7, 255));
            Raylib.EndDrawing();
            Raylib.BeginDrawing();
            uint? seen = OpenGlInfo.ReadPixel(0, 0);
            Raylib.ClearBackground(RColor.Black);
            Raylib.EndDrawing();
            if (seen == null) return false;
            if (seen == (3u | 5u << 8 | 7u << 16 | 255u << 24)) return true;
        }
        return false;
    }

    /// <summary>
    /// What of the frame to draw over the kept picture of the window's area (framebuffer fbw ×
    /// fbh, the engine screen size): false when nothing need be; else the part (screen pixels),
    /// or null for all of it. The frame is kept as the one shown.
    /// </summary>
    public bool Plan(DrawList frame, Rectangle area, int fbw, int fbh, Vector2 size, out Rectangle? only)
    {
        only = null;
        if (!Keeps(area, fbw, fbh, size)) changes.Forget();
        var change = changes.Compare(frame.Items, boundsOf, out var changed);
        if (change == FrameChange.None) return false;
        changes.Keep(frame.Items);
        (keptArea, keptWidth, keptHeight, keptSize, keptFontReady) = (area, fbw, fbh, size, font.Ready);
        if (change == FrameChange.Area) only = Redrawn(changed, area, size);
        if (only is { } grown) only = WholePictures(grown, frame.Items, size);
        // Changes off the screen only.
        return !(only is { } o && (o.Width <= 0f || o.Height <= 0f));
    }

    // Whether the kept picture was drawn for this window, area, screen and text.
    private bool Keeps(Rectangle area, int fbw, int fbh, Vector2 size) =>
        area.X == keptArea.X && area.Y == keptArea.Y && area.Width == keptArea.Width && area.Height == keptArea.Height
        && fbw == keptWidth && fbh == keptHeight && size == keptSize && font.Ready == keptFontReady;

    /// <summary>
    /// The changed area (screen pixels) grown to whole pixels and a margin that covers the
    /// rounding of the framebuffer's pixels when the screen is drawn scaled; cut to the screen.
    /// </summary>
    private static Rectangle Redrawn(Rectangle changed, Rectangle area, Vector2 size)
    {
        float margin = 2f * MathF.Max(1f, size.X / area.Width);
        float x0 = MathF.Floor(MathF.Max(0f, changed.X - margin)), y0 = MathF.Floor(MathF.Max(0f, changed.Y - margin));
        float x1 = MathF.Ceiling(MathF.Min(size.X, changed.X + changed.Width + margin));
        float y1 = MathF.Ceiling(MathF.Min(size.Y, changed.Y + changed.Height + margin));
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // Whether the item may go as a point: a small untinted upright square picture read from a
    // smaller copy of itself (a superset of what the batch draws as points; more only draws more).
    private bool MayGoAsPoint(in DrawItem it)
    {
        if (it.Kind != DrawItemKind.Shape || it.Shape != SpriteShape.Texture || it.Texture is not { } t || it.Rotation != 0f
            || it.Size.X != it.Size.Y || it.Size.X <= 0f || it.Size.X > shapes.LargestPoint) return false;
        if (DrawListExecutor.ToRaylib(it.Color) is not { R: 255, G: 255, B: 255, A: 255 }) return false;
        int levels = 1 + (int)MathF.Log2(Math.Max(1, Math.Max(t.Width, t.Height)));
        return TextureCache.NearestLevel(Math.Max(t.Width, t.Height) / it.Size.X, levels) > 0;
    }

    /// <summary>
    /// The part grown until no upright square picture lies across its edge: such a picture may go
    /// as a point (<see cref="ShapeBatch"/>), and software GL places a clipped point's picture a
    /// little differently from a whole one, so a part drawn again must hold each one whole or not
    /// at all. Growing only draws more again; after a few rounds it is the whole screen.
    /// </summary>
    private Rectangle WholePictures(Rectangle part, ReadOnlySpan<DrawItem> items, Vector2 size)
    {
        for (int round = 0; round < 8; round++)
        {
            bool grew = false;
            foreach (ref readonly var it in items)
            {
                if (!MayGoAsPoint(in it)) continue;
                float half = it.Size.X * 0.5f;
                float x0 = it.Center.X - half, y0 = it.Center.Y - half, x1 = it.Center.X + half, y1 = it.Center.Y + half;
                bool touches = x1 > part.X && x0 < part.X + part.Width && y1 > part.Y && y0 < part.Y + part.Height;
                bool inside = x0 >= part.X && y0 >= part.Y && x1 <= part.X + part.Width && y1 <= part.Y + part.Height;
                if (!touches || inside) continue;
                float px0 = MathF.Max(0f, MathF.Floor(MathF.Min(part.X, x0))), py0 = MathF.Max(0f, MathF.Floor(MathF.Min(part.Y, y0)));
                float px1 = MathF.Min(size.X, MathF.Ceiling(MathF.Max(part.X + part.Width, x1)));
                float py1 = MathF.Min(size.Y, MathF.Ceiling(MathF.Max(part.Y + part.Height, y1)));
                var next = new Rectangle(px0, py0, px1 - px0, py1 - py0);
                if (next.X == part.X && next.Y == part.Y && next.Width == part.Width && next.Height == part.Height) continue;
                part = next;
                grew = true;
            }
            if (!grew) return part;
        }
        return new Rectangle(0, 0, size.X, size.Y);
    }
}
