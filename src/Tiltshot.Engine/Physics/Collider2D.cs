using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A shape that takes part in contacts. It belongs to the nearest rigid body on its object or an
/// ancestor; without one it is static. It joins the world while it is enabled and shown.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape relative to its object, in the object's local units.</summary>
    public Vector2 offset;

    /// <summary>Surface material; null: the body's, else the world's default.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    internal PhysicsWorld? world;
    internal int index = -1;
    internal int serial;
    internal RigidBody2D? body;
    internal int shapeIndex = -1;
    // Made with the collider, not at its first overlap: a copy kept for later use allocates nothing in play.
    internal List<TriggerContact>? triggerContacts = new(4);
    internal bool tracked;
    internal bool warnedTurn;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody2D? attachedRigidbody => world != null ? body : FindBody(null);

    /// <summary>The shape's world-space axis-aligned box, from the transforms as they stand now.</summary>
    public Bounds2D bounds
    {
        get
        {
            var t = Transform;
            WorldShape(t.Position, t.Rotation, t.LossyScale, out double cx, out double cy, out double hx, out double hy);
            return new Bounds2D(new Vector2((float)cx, (float)cy), new Vector2((float)hx, (float)hy));
        }
    }

    /// <summary>True for a circle: its half-extents are its radius.</summary>
    internal abstract bool IsCircle { get; }

    /// <summary>
    /// The shape in the world for an object at this world position, rotation (degrees) and scale:
    /// a centre and half-extents (a circle's radius on both axes).
    /// </summary>
    internal abstract void WorldShape(Vector3 position, float rotation, Vector3 scale,
        out double cx, out double cy, out double hx, out double hy);

    /// <summary>The world offset of the shape's centre from its object.</summary>
    protected void TurnOffset(float rotation, Vector3 scale, out double ox, out double oy)
    {
        if (offset.X == 0f && offset.Y == 0f)
        {
            ox = 0;
            oy = 0;
            return;
        }
        double x = (double)offset.X * scale.X, y = (double)offset.Y * scale.Y;
        Turn(rotation, out double c, out double s);
        ox = x * c - y * s;
        oy = x * s + y * c;
    }

    /// <summary>Cosine and sine of a turn in degrees; exact for multiples of 90 degrees.</summary>
    internal static bool Turn(float degrees, out double c, out double s)
    {
        double quarters = Math.Round(degrees / 90.0);
        if (Math.Abs(degrees - quarters * 90.0) <= 1e-3)
        {
            switch ((((long)quarters % 4) + 4) % 4)
            {
                case 0: c = 1; s = 0; break;
                case 1: c = 0; s = 1; break;
                case 2: c = -1; s = 0; break;
                default: c = 0; s = -1; break;
            }
            return true;
        }
        double r = degrees * (Math.PI / 180.0);
        c = Math.Cos(r);
        s = Math.Sin(r);
        return false;
    }

    /// <summary>The nearest registered body on this object or above it (any body when world is null).</summary>
    internal RigidBody2D? FindBody(PhysicsWorld? registeredIn)
    {
        for (var o = owner; o != null; o = o.Parent)
        {
            var comps = o.ComponentArray;
            for (int i = 0; i < comps.Length; i++)
            {
                if (comps[i] is RigidBody2D rb && !rb.destroyed && (registeredIn == null || rb.world == registeredIn))
                    return rb;
            }
        }
        return null;
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => world?.Unregister(this);
    protected internal override void OnDestroy() => world?.Unregister(this);
}

/// <summary>An overlap a collider holds with a trigger (or a trigger with a collider), with the step it was last seen in.</summary>
internal struct TriggerContact
{
    public Collider2D other;
    public int step;
}
