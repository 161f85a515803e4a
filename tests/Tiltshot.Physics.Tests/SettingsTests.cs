using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Physics.Tests;

/// <summary>A world runs by the settings it is made with, or is given later, from its next step.</summary>
public class SettingsTests
{
    private static readonly PhysicsSettings Moon = new()
    {
        Gravity = new Vector2(0f, -2f),
        DefaultMaterial = new PhysicsMaterial2D(1f, 0f),
    };

    private static Runtime Made(bool withSettings)
    {
        var runtime = withSettings ? new Runtime(seed: 1, physics: Moon) : new Runtime(seed: 1);
        runtime.Log.ToConsole = false;
        if (!withSettings) runtime.Physics.Settings = Moon;
        return runtime;
    }

    private static RigidBody2D Ball(Runtime runtime, float y, Vector2 velocity)
    {
        var o = new SceneObject("Ball", runtime);
        o.Transform.Position = new Vector3(0f, y, 0f);
        var body = o.AddComponent<RigidBody2D>();
        body.velocity = velocity;
        o.AddComponent<CircleCollider2D>().radius = 0.1f;
        return body;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_pulls_as_set(bool madeWith)
    {
        using var runtime = Made(madeWith);
        var ball = Ball(runtime, 0f, Vector2.Zero);
        for (int i = 0; i < 10; i++) runtime.Physics.Step(0.02f);
        Assert.Equal(-0.4f, ball.velocity.Y, 1e-5f);
        Assert.Equal(Moon.Gravity, runtime.Physics.Gravity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colliders_without_a_material_bounce_by_the_default_one(bool madeWith)
    {
        using var runtime = Made(madeWith);
        runtime.Physics.Gravity = Vector2.Zero;
        var floor = new SceneObject("Floor", runtime);
        floor.Transform.Position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(4f, 0.2f);
        var ball = Ball(runtime, -0.5f, new Vector2(0f, -4f));
        for (int i = 0; i < 10; i++) runtime.Physics.Step(0.02f);
        // Fully elastic: back up at the speed it came down with (the world's own default stops it).
        Assert.Equal(4f, ball.velocity.Y, 1e-4f);
        // Setting the gravity alone kept the rest of the settings.
        Assert.Same(Moon.DefaultMaterial, runtime.Physics.Settings.DefaultMaterial);
    }
}
