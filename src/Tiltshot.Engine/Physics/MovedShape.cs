namespace Tiltshot.Engine;

/// <summary>A collider of a dynamic body where the step left it, for trigger tests between moving shapes.</summary>
internal struct MovedShape
{
    public Collider2D collider;
    public RigidBody2D? body;
    public double cx, cy, hx, hy;
    public bool circle, trigger;
    public int layer;
}
