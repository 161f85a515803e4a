namespace Tiltshot.Engine;

/// <summary>
/// Surface behaviour of a collider at a bounce. Two touching materials combine: the larger
/// bounciness wins, frictions multiply under a square root.
/// </summary>
public sealed class PhysicsMaterial2D
{
    /// <summary>Share of the approaching speed sent back by a bounce: 0 stops it, 1 keeps all of it.</summary>
    public float bounciness;

    /// <summary>Coulomb coefficient (unitless): the most along-surface speed a bounce takes away, per unit of normal speed change.</summary>
    public float friction = 0.4f;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float bounciness, float friction)
    {
        this.bounciness = bounciness;
        this.friction = friction;
    }

    public override string ToString() => $"bounciness {bounciness}, friction {friction}";
}
