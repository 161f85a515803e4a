using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>What of a frame differs from the one drawn before it.</summary>
internal enum FrameChange
{
    /// <summary>The same items as last time: nothing need be drawn again.</summary>
    None,
    /// <summary>Some items moved or changed: only the area holding them, before and after, need be drawn again.</summary>
    Area,
    /// <summary>Nothing kept to compare with, or a change of views: everything is drawn.</summary>
    Full,
}

/// <summary>Where an item can leave pixels (target pixels); empty when it draws nothing.</summary>
internal delegate Rectangle ItemBounds(in DrawItem item);

/// <summary>
/// The last drawn frame's items, kept to tell what the next frame changes. Under software GL
/// every pixel drawn costs, and a menu left open changes one button a frame (it pulses) of a
/// screen drawn whole: the window keeps its picture, so only the area of the items that
/// differ, as they were and as they are, is drawn again. Items are compared
/// field by field (a picture also by its version); a view that changes, or a different
/// number of items, redraws everything, since an item's place in the list decides what it
/// covers.
/// </summary>
internal sealed class FrameChanges
{
    private DrawItem[] kept = new DrawItem[256];
    private int[] versions = new int[256];
    private int count = -1;

    /// <summary>Drops the kept frame: the next one is drawn whole.</summary>
    public void Forget() => count = -1;

    /// <summary>How the items differ from the kept frame's; for an area, its bounds (target pixels).</summary>
    public FrameChange Compare(ReadOnlySpan<DrawItem> items, ItemBounds bounds, out Rectangle area)
    {
        area = default;
        if (count != items.Length) return FrameChange.Full;
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var now = ref items[i];
            ref readonly var was = ref kept[i];
            if (Same(in now, in was, versions[i])) continue;
            if (now.Kind is DrawItemKind.View or DrawItemKind.EndView || was.Kind is DrawItemKind.View or DrawItemKind.EndView)
                return FrameChange.Full;
            foreach (var r in (ReadOnlySpan<Rectangle>)[bounds(in was), bounds(in now)])
            {
                if (r.Width <= 0f || r.Height <= 0f) continue;
                any = true;
                x0 = MathF.Min(x0, r.X);
                y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.X + r.Width);
                y1 = MathF.Max(y1, r.Y + r.Height);
            }
        }
        if (!any) return FrameChange.None;
        area = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return FrameChange.Area;
    }

    /// <summary>Keeps the items as the frame now shown.</summary>
    public void Keep(ReadOnlySpan<DrawItem> items)
    {
        if (kept.Length < items.Length)
        {
            int n = Math.Max(items.Length, kept.Length * 2);
            kept = new DrawItem[n];
            versions = new int[n];
        }
        for (int i = 0; i < items.Length; i++)
        {
            kept[i] = items[i];
            // What was drawn is kept, not what it came from.
            kept[i].Source = null;
            versions[i] = items[i].Texture?.Version ?? 0;
        }
        count = items.Length;
    }

    private static bool Same(in DrawItem a, in DrawItem b, int version) =>
        a.Kind == b.Kind && a.Shape == b.Shape && a.Alignment == b.Alignment && a.VerticalAlignment == b.VerticalAlignment
        && a.Clear == b.Clear && a.WordWrap == b.WordWrap
        && ReferenceEquals(a.Texture, b.Texture) && (a.Texture == null || a.Texture.Version == version)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.Center == b.Center && a.Size == b.Size && a.End == b.End && a.Rotation == b.Rotation
        && a.FontSize == b.FontSize && a.CornerRadius == b.CornerRadius && a.RingWidth == b.RingWidth
        && a.Color == b.Color;
}
