using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>A solid contact as the receiving side sees it.</summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D collider = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider2D otherCollider = null!;
    /// <summary>The contact normal, pointing from the other side towards the receiver.</summary>
    public Vector2 normal;

    /// <summary>The other side's object.</summary>
    public SceneObject sceneObject => collider.SceneObject;
}
