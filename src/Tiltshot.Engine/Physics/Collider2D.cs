namespace Tiltshot.Engine;

/// <summary>A shape that takes part in contacts.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    public bool isTrigger;
}
