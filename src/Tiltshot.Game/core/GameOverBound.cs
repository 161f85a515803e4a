using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The line near the bottom: a brick reaching it ends the game, anything else of a row is removed.</summary>
public sealed class GameOverBound : Component
{
    public override void OnTriggerEnter2D(Collider2D other)
    {
        // A ball passing on its way home.
        if (Ball.IsBallCollider(other)) return;
        var o = other.SceneObject;
        if (o.CompareTag("Brick"))
        {
            GameManager.instance.GameOver();
            return;
        }
        var rowObject = o.GetComponent<RowObject>();
        if (rowObject != null) rowObject.DestroySelf();
    }
}
