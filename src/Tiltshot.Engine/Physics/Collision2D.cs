using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A solid contact as the receiving side sees it. The world reuses these objects: read them
/// inside the callback, do not keep them.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D collider = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider2D otherCollider = null!;
    /// <summary>The contact normal (unit length), pointing from the other side towards the receiver.</summary>
    public Vector2 normal;
    /// <summary>Where the surfaces met, in world units.</summary>
    public Vector2 point;
    /// <summary>The receiver's velocity minus the other side's, just before the contact (units per second).</summary>
    public Vector2 relativeVelocity;

    /// <summary>The other side's object.</summary>
    public SceneObject sceneObject => collider.SceneObject;

    /// <summary>The other side's rigid body, or null for a collider without one.</summary>
    public RigidBody2D? rigidbody => collider.attachedRigidbody;

    public override string ToString() => $"contact with {collider} normal {normal}";
}
