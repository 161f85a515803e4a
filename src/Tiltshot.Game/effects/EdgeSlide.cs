using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The motion <see cref="SpawnFromSide"/> and <see cref="MoveOffScreen"/> share: the point just
/// outside an edge of the canvas, and a slide of the piece's anchored position towards a point.
/// </summary>
internal static class EdgeSlide
{
    /// <summary>
    /// Where a piece of this size sits just outside one side (top 0, bottom 1, left 2, right 3)
    /// of a canvas of this size, keeping the other coordinate of <paramref name="along"/>; false
    /// for any other side, which moves nothing.
    /// </summary>
    public static bool OutsideEdge(int side, Vector2 along, Vector2 canvas, Vector2 size, out Vector2 point)
    {
        float halfW = canvas.X / 2f, halfH = canvas.Y / 2f;
        switch (side)
        {
            case 0: point = new Vector2(along.X, halfH + size.Y / 2f); return true;
            case 1: point = new Vector2(along.X, -halfH - size.Y / 2f); return true;
            case 2: point = new Vector2(-halfW - size.X / 2f, along.Y); return true;
            case 3: point = new Vector2(halfW + size.X / 2f, along.Y); return true;
            default: point = default; return false;
        }
    }

    /// <summary>One step of the slide, at most <paramref name="step"/> units: true once the piece is there.</summary>
    public static bool Step(RectTransform r, Vector2 target, float step)
    {
        Vector2 next = Mathf.MoveTowards(r.anchoredPosition, target, step);
        r.anchoredPosition = next;
        return next == target;
    }
}
