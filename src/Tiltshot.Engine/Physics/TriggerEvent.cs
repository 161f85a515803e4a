namespace Tiltshot.Engine;

/// <summary>
/// A trigger overlap that began or ended in the last step. A is the side that noted it: the
/// moving collider, or of two shapes that do not move, the one made first. Read it before the
/// next step; its colliders may have left the world since it was noted.
/// </summary>
public readonly struct TriggerEvent : IContactPair
{
    /// <summary>The collider that noted the overlap.</summary>
    public readonly Collider2D colliderA;
    /// <summary>The collider it overlapped.</summary>
    public readonly Collider2D colliderB;
    // Which objects had a component listening when the overlap was noted.
    internal readonly ContactHearing heard;

    internal TriggerEvent(Collider2D a, Collider2D b, ContactHearing heard)
    {
        colliderA = a;
        colliderB = b;
        this.heard = heard;
    }

    Collider2D IContactPair.A => colliderA;
    Collider2D IContactPair.B => colliderB;
    ContactHearing IContactPair.Heard => heard;

    public override string ToString() => $"{colliderA} with {colliderB}";
}
