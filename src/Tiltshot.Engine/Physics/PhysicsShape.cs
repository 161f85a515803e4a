namespace Tiltshot.Engine;

/// <summary>A static or kinematic collider as the step sees it: its world shape at the start of the step and its motion.</summary>
internal struct PhysicsShape
{
    public Collider2D collider;
    public RigidBody2D? body;
    /// <summary>Centre at the start of the step, and half-extents (a circle's radius in hx).</summary>
    public double cx, cy, hx, hy;
    /// <summary>Velocity over the step (kinematic bodies), world units per second.</summary>
    public double vx, vy;
    /// <summary>The box the shape covers over the whole step.</summary>
    public double minX, minY, maxX, maxY;
    public bool circle, trigger, active;
    public int layer;
    public float bounciness, friction;
}
