using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The bouncer: every ball through it is thrown off in one of five directions, up, up and to a
/// side, or flat to a side; once touched it goes at the rows' next move.
/// </summary>
public sealed class BounceBonus : Component
{
    public RowObject rowObject = null!;

    protected override void Awake() => rowObject = GetComponent<RowObject>()!;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Ball.IsBallCollider(other)) return;
        var ball = other.SceneObject.Parent!.GetComponent<Ball>();
        // Only a ball in flight: one on its way home (or waiting there as the first ball) would be
        // carried off, and the waiting ball at the launch point would leave it.
        if (ball == null || !ball.InFlight) return;
        rowObject.hasToBeDestroyedAtNextRowMoveDown = true;
        SetRandomBallDirection(ball);
        SoundsManager.instance.PlayBounceAudio();
    }

    /// <summary>A fresh push, as at a launch, in one of the five directions.</summary>
    public void SetRandomBallDirection(Ball ball)
    {
        float v = ball.velocity;
        Vector2 force = Runtime.Random.Range(0, 5) switch
        {
            0 => new Vector2(0f, 1f) * v,
            1 => new Vector2(1f, 1f) * (v / 1.5f),
            2 => new Vector2(-1f, 1f) * (v / 1.5f),
            3 => new Vector2(-1f, -0.1f) * v,
            _ => new Vector2(1f, -0.1f) * v,
        };
        ball.rigidBody.velocity = Vector2.Zero;
        ball.rigidBody.AddForce(force, ForceMode2D.Force);
    }
}
