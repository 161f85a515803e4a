using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A body the physics world moves. Its colliders are the colliders on its object and below it
/// (up to the next body). Its position is its object's world position: the world reads it
/// before each step, so moving the object by its transform is honoured, and writes it back after.
/// </summary>
public sealed class RigidBody2D : Component
{
    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidBodyType2D bodyType = RigidBodyType2D.Dynamic;

    /// <summary>Mass in mass units; forces and impulses are divided by it.</summary>
    public float mass = 1f;

    /// <summary>World units per second. Set it freely; the next step starts from it.</summary>
    public Vector2 velocity;

    /// <summary>Multiplier of the world's gravity for this body (0: no gravity).</summary>
    public float gravityScale = 1f;

    /// <summary>Material of the body's colliders that have none of their own; null: the world's default.</summary>
    public PhysicsMaterial2D? sharedMaterial;

    internal PhysicsWorld? world;
    internal int index = -1;
    internal int registration;
    internal readonly RefList<Collider2D> colliders = new(2);
    internal readonly List<SolidContact> contacts = new(8); // a ball wedged in a corner touches several shapes at once
    internal RigidBodyType2D registeredType;
    // Its place in the world's dense list of dynamic bodies (-1: none), and whether its entry
    // there is to be made afresh or its swept circle chosen again before the next step.
    internal int stateIndex = -1;
    internal bool freshState, refreshQueued;
    // The world's view of the body, in double precision so that long flights and many bounces
    // keep their speed; the public float fields are refreshed after every step. While the body
    // is dynamic the world keeps these in its own dense array and parks them here between sorts.
    internal double px, py, vx, vy;
    internal Vector2 writtenPosition, writtenVelocity;
    internal bool synced;
    internal double forceX, forceY, impulseX, impulseY;
    internal bool warnedShape;

    /// <summary>The body's world position (its object's).</summary>
    public Vector2 position => Transform.Position2;

    /// <summary>The colliders that move with this body.</summary>
    public int attachedColliderCount => colliders.Count;

    /// <summary>
    /// Adds a force (Force mode: velocity += force × step ÷ mass during the next step) or an
    /// impulse (velocity += impulse ÷ mass at the next step). Only dynamic bodies take them.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            Log.Warning($"A force of {force} on '{Name}' was ignored.");
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            impulseX += force.X;
            impulseY += force.Y;
        }
        else
        {
            forceX += force.X;
            forceY += force.Y;
        }
    }

    /// <summary>
    /// Stops the body where it is: no velocity, and the forces and impulses added since the last
    /// step are dropped, so nothing moves it in the steps to come until it is pushed again.
    /// </summary>
    public void Stop()
    {
        velocity = Vector2.Zero;
        forceX = forceY = impulseX = impulseY = 0;
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => world?.Unregister(this);
    protected internal override void OnDestroy() => world?.Unregister(this);
}

/// <summary>A solid contact a dynamic body holds with a static or kinematic collider, until they part.</summary>
internal struct SolidContact
{
    public Collider2D own;
    public Collider2D other;
    public double nx, ny;
}
