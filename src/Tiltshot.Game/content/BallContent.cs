using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The ball template "Ball" under "MainBall": the tagged ball object with its body, the collider
/// on a child (so a contact's parent carries the tag) and the look on another child.
/// </summary>
public static class BallContent
{
    public const float Radius = 0.15f;
    /// <summary>A launch of force 400 over one 0.02 s step gives 400 × 0.02 ÷ 0.5 = 16 units a second.</summary>
    public const float Mass = 0.5f;

    /// <summary>The physics layer of balls, which ignores itself: balls pass through each other.</summary>
    public const int Layer = 8;

    public static void Build(Runtime runtime, GameSceneObjects scene)
    {
        runtime.Physics.IgnoreLayerCollision(Layer, Layer);
        // Room for long games' volleys and a full field of cells, so play never grows the step's buffers.
        runtime.Physics.Reserve(dynamicBodyCount: 512, shapeCapacity: 512);
        // Bounciness 1 and no friction: the larger bounciness and the product of the frictions
        // count at a contact, so every bounce keeps the ball's speed.
        var material = new PhysicsMaterial2D(bounciness: 1f, friction: 0f);

        var ball = scene.Ball;
        ball.Tag = "Ball";
        ball.Layer = Layer;
        var body = ball.AddComponent<RigidBody2D>();
        body.mass = Mass;
        body.gravityScale = 0f;
        body.sharedMaterial = material;
        ball.AddComponent<Ball>();

        var collider = new SceneObject("Collider", ball) { Layer = Layer };
        var circle = collider.AddComponent<CircleCollider2D>();
        circle.radius = Radius;
        circle.sharedMaterial = material;
        collider.AddComponent<BallCollisionListener>();

        var look = new SceneObject("Look", ball);
        var sprite = look.AddComponent<Sprite>();
        sprite.shape = SpriteShape.Circle;
        sprite.size = new Vector2(Radius * 2f, Radius * 2f);
        sprite.color = Color.White;
        sprite.sortingOrder = 5;
        look.AddComponent<BallSprite>();

        var pool = new SceneObject("BallPool", runtime);
        var parked = new SceneObject("Parked", pool);
        parked.SetActive(false);
        pool.AddComponent<BallPool>().parked = parked;
    }
}
