using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>
/// A headless run whose frames last exactly one physics step (0.02 s), with no gravity, and
/// helpers that build walls, bricks, triggers and balls as the game arranges them.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float StepSeconds = 0.02f;
    public static readonly PhysicsMaterial2D Elastic = new(1f, 0f);

    public PhysicsScene()
    {
        Host = new FrameHost(seed: 7, frameSeconds: StepSeconds);
        Runtime.Physics.Gravity = Vector2.Zero;
    }

    public FrameHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World => Runtime.Physics;

    /// <summary>A static axis-aligned box with a contact recorder.</summary>
    public SceneObject Box(string name, float x, float y, float width, float height, bool trigger = false, SceneObject? parent = null)
    {
        var o = parent != null ? new SceneObject(name, parent) : new SceneObject(name, Runtime);
        o.Transform.Position = new Vector3(x, y, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, height);
        box.isTrigger = trigger;
        o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>Four walls of the given thickness around a field centred on the origin, under a parent tagged "GameBounds".</summary>
    public SceneObject Walls(float width, float height, float thickness)
    {
        var bounds = new SceneObject("Bounds", Runtime) { Tag = "GameBounds" };
        float hw = width / 2f, hh = height / 2f, t = thickness;
        Box("Left", -hw - t / 2f, 0f, t, height + 2 * t, parent: bounds);
        Box("Right", hw + t / 2f, 0f, t, height + 2 * t, parent: bounds);
        Box("Top", 0f, hh + t / 2f, width + 2 * t, t, parent: bounds);
        Box("Bottom", 0f, -hh - t / 2f, width + 2 * t, t, parent: bounds);
        return bounds;
    }

    /// <summary>
    /// A ball as the game builds it: a dynamic body on an object tagged "Ball" with the circle
    /// collider on a child; both objects record contacts.
    /// </summary>
    public Ball Ball(string name, float x, float y, Vector2 velocity, float radius = 0.1f)
    {
        var o = new SceneObject(name, Runtime) { Tag = "Ball" };
        o.Transform.Position = new Vector3(x, y, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.gravityScale = 0f;
        body.velocity = velocity;
        var bodyLog = o.AddComponent<ContactLog>();
        var child = new SceneObject(name + "Collider", o);
        var circle = child.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        circle.sharedMaterial = Elastic;
        var colliderLog = child.AddComponent<ContactLog>();
        return new Ball(o, body, circle, bodyLog, colliderLog);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

internal sealed record Ball(SceneObject Object, RigidBody2D Body, CircleCollider2D Circle, ContactLog BodyLog, ContactLog ColliderLog)
{
    public Vector2 Position => Object.Transform.Position2;
    public float Speed => Body.velocity.Length();
}

/// <summary>Records every contact its object hears, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(string kind, string other, string own, Vector2 normal, long frame)> entries = new();

    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in entries) if (e.kind == kind) n++;
        return n;
    }

    public int Count(string kind, string other)
    {
        int n = 0;
        foreach (var e in entries) if (e.kind == kind && e.other == other) n++;
        return n;
    }

    /// <summary>Collision begins heard so far.</summary>
    public int enters;

    public override void OnCollisionEnter2D(Collision2D c)
    {
        enters++;
        Add("enter", c);
    }

    public override void OnCollisionExit2D(Collision2D c) => Add("exit", c);
    public override void OnTriggerEnter2D(Collider2D other) => entries.Add(("trigger-enter", other.Name, "", default, Frame));
    public override void OnTriggerExit2D(Collider2D other) => entries.Add(("trigger-exit", other.Name, "", default, Frame));

    private void Add(string kind, Collision2D c) => entries.Add((kind, c.sceneObject.Name, c.otherCollider.Name, c.normal, Frame));

    private long Frame => Time.FrameCount;
}
