using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Passes the collision contacts of the ball's collider on to its ball.</summary>
public sealed class BallCollisionListener : Component
{
    public Ball ball = null!;

    protected override void Awake() => ball = GetComponentInParent<Ball>()!;

    public override void OnCollisionEnter2D(Collision2D collision) => ball.OnChildCollisionEnter2D(collision);
}
