using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A solid contact that began or ended in the last step, between a dynamic body's circle (A) and
/// a static or kinematic shape (B). Read it before the next step; its colliders may have left
/// the world since it was noted.
/// </summary>
public readonly struct CollisionEvent : IContactPair
{
    /// <summary>The dynamic body's circle.</summary>
    public readonly Collider2D colliderA;
    /// <summary>The shape it met or left.</summary>
    public readonly Collider2D colliderB;
    /// <summary>Unit normal from B towards A: at the touch for a begin, the last one for an end.</summary>
    public readonly Vector2 normal;
    /// <summary>A begin: where the surfaces met. An end: the centre of A's circle as they parted (world units).</summary>
    public readonly Vector2 point;
    /// <summary>A begin: A's velocity minus B's just before the touch (units per second). An end: zero.</summary>
    public readonly Vector2 relativeVelocity;
    // Which objects had a component listening when the contact was noted.
    internal readonly ContactHearing heard;

    internal CollisionEvent(Collider2D a, Collider2D b, Vector2 normal, Vector2 point, Vector2 relativeVelocity, ContactHearing heard)
    {
        colliderA = a;
        colliderB = b;
        this.normal = normal;
        this.point = point;
        this.relativeVelocity = relativeVelocity;
        this.heard = heard;
    }

    Collider2D IContactPair.A => colliderA;
    Collider2D IContactPair.B => colliderB;
    ContactHearing IContactPair.Heard => heard;

    public override string ToString() => $"{colliderA} with {colliderB} normal {normal}";
}
