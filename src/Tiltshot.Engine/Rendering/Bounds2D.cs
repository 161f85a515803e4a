/*
 * Keeps only a centre and half-extents; size, corners and both tests are worked out from them at
 * each call.
 */
using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>An axis-aligned box in the world: centre and half-extents.</summary>
public readonly struct Bounds2D(Vector2 center, Vector2 extents)
{
    public Vector2 Center { get; } = center;
    public Vector2 Extents { get; } = extents;
    public Vector2 Size => Extents * 2f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    /// <summary>
    /// Edges count as inside: centre 0 with extent 2 accepts 2.
    /// </summary>
    public bool Contains(Vector2 p) =>
        p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X &&
        p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y;

    /// <summary>
    /// Boxes that only touch overlap too: centres 0 and 3 with extents 1 and 2 give 3 &lt;= 3.
    /// </summary>
    public bool Overlaps(Bounds2D o) =>
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X &&
        MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y;

    public override string ToString() => $"Bounds(center {Center}, extents {Extents})";
}
