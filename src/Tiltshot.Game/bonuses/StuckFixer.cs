using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Frees a ball that only bounces between the walls: at its limit of wall contacts in a row a
/// bouncer is placed on the middle line at the ball's height, in the ball's way the next time
/// it crosses the middle. The bouncers on the field never exceed maxBouncers; past that a stuck
/// ball is left to its flight deadline (see Ball).
/// </summary>
public sealed class StuckFixer : Component
{
    public static StuckFixer instance = null!;

    /// <summary>Wall contacts in a row that count as stuck.</summary>
    public int maxOnlyBoundHits = 15;
    /// <summary>Bouncers that may stand on the field at once.</summary>
    public int maxBouncers = 8;

    protected override void Awake() => instance = this;

    /// <summary>A bouncer at x = 0 and height y, unless the field holds its fill; every ball's count of wall contacts starts again.</summary>
    public void CreateBouncerAtCenterScreen(float y)
    {
        if (BouncerCount() < maxBouncers) RowsGenerator.instance.SpawnBounceBonusAtCenterX(y);
        var container = BallsContainer.instance.SceneObject;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var ball = child.GetComponent<Ball>();
            if (ball != null) ball.boundOnlyHits = 0;
        }
    }

    /// <summary>Bouncers in the rows, touched ones included until their row's next move takes them.</summary>
    public static int BouncerCount()
    {
        var manager = RowsManager.instance;
        if (manager == null || manager.IsDestroyed) return 0;
        int n = 0;
        var rows = manager.rows;
        for (int r = 0; r < rows.Count; r++)
        {
            var objects = rows[r].rowObjects;
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].objectType == RowObject.ObjectType.BOUNCEBONUS && !objects[i].IsDestroyed) n++;
        }
        return n;
    }
}
