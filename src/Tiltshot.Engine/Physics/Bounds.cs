/*
 * Keeps a box as its centre and half-extents and derives the corners and full size from them on
 * each read; equality compares the two stored vectors exactly, without a tolerance.
 */
using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>An axis-aligned box in world space: a centre and half-extents.</summary>
public readonly struct Bounds(Vector3 center, Vector3 extents) : IEquatable<Bounds>
{
    public readonly Vector3 center = center;
    /// <summary>Half the size along each axis.</summary>
    public readonly Vector3 extents = extents;

    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>
    /// Only X and Y are tested, so depth plays no part. Edges count as inside: centre 2 with extent
    /// 1 takes 1 to 3.
    /// </summary>
    public bool Contains(Vector2 point) =>
        MathF.Abs(point.X - center.X) <= extents.X && MathF.Abs(point.Y - center.Y) <= extents.Y;

    public bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override string ToString() => $"centre {center}, extents {extents}";
}
