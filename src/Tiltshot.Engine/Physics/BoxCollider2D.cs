using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A box whose sides stay parallel to the world's axes: its object may be turned by multiples
/// of 90 degrees. Any other turn is logged once and the box counts as its axis-aligned bounds.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = Vector2.One;

    internal override bool IsCircle => false;

    internal override void WorldShape(Vector3 position, float rotation, Vector3 scale,
        out double cx, out double cy, out double hx, out double hy)
    {
        TurnOffset(rotation, scale, out double ox, out double oy);
        cx = position.X + ox;
        cy = position.Y + oy;
        double w = Math.Abs((double)size.X * scale.X) * 0.5, h = Math.Abs((double)size.Y * scale.Y) * 0.5;
        if (!Turn(rotation, out double c, out double s) && Log.FirstTime(ref warnedTurn))
        {
            Log.Warning($"The box collider on '{Name}' is turned by {rotation} degrees; it counts as its axis-aligned bounds.");
        }
        c = Math.Abs(c);
        s = Math.Abs(s);
        hx = c * w + s * h;
        hy = s * w + c * h;
    }
}
