using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>A circle; its radius grows with the larger of its object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's local units.</summary>
    public float radius = 0.5f;

    internal override bool IsCircle => true;

    internal override void WorldShape(Vector3 position, float rotation, Vector3 scale,
        out double cx, out double cy, out double hx, out double hy)
    {
        TurnOffset(rotation, scale, out double ox, out double oy);
        cx = position.X + ox;
        cy = position.Y + oy;
        hx = hy = Math.Abs((double)radius) * Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y));
    }
}
