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

    public static void Build(GameSceneObjects scene)
    {
        var ball = scene.Ball;
        ball.Tag = "Ball";
        var body = ball.AddComponent<RigidBody2D>();
        body.mass = Mass;
        body.gravityScale = 0f;
        body.drag = 0f;
        ball.AddComponent<Ball>();

        var collider = new SceneObject("Collider", ball);
        var circle = collider.AddComponent<CircleCollider2D>();
        circle.radius = Radius;
        circle.sharedMaterial = new PhysicsMaterial2D { bounciness = 1f, friction = 0f };
        collider.AddComponent<BallCollisionListener>();

        var look = new SceneObject("Look", ball);
        var sprite = look.AddComponent<Sprite>();
        sprite.shape = SpriteShape.Circle;
        sprite.size = new Vector2(Radius * 2f, Radius * 2f);
        sprite.color = Color.White;
        sprite.sortingOrder = 5;
        look.AddComponent<BallSprite>();
    }
}
