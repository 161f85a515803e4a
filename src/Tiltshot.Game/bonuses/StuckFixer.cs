using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Frees a ball that only bounces between the walls: at its limit of wall contacts in a row a
/// bouncer is placed on the middle line at the ball's height, in the ball's way the next time
/// it crosses the middle.
/// </summary>
public sealed class StuckFixer : Component
{
    public static StuckFixer instance = null!;

    /// <summary>Wall contacts in a row that count as stuck.</summary>
    public int maxOnlyBoundHits = 15;

    protected override void Awake() => instance = this;

    /// <summary>A bouncer at x = 0 and height y; every ball's count of wall contacts starts again.</summary>
    public void CreateBouncerAtCenterScreen(float y)
    {
        RowsGenerator.instance.SpawnBounceBonusAtCenterX(y);
        var container = BallsContainer.instance.SceneObject;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var ball = child.GetComponent<Ball>();
            if (ball != null) ball.boundOnlyHits = 0;
        }
    }
}
