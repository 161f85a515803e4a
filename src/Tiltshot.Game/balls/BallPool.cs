using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Keeps the balls of finished volleys for the next ones, so that firing does not make a new
/// copy of the ball each time. A ball given back stays in play until the end of the frame, as a
/// destroyed one would, and is then parked under a hidden holder until it is fired again.
/// </summary>
public sealed class BallPool : Component, IFrameSystem
{
    public static BallPool instance = null!;

    /// <summary>The hidden holder of parked balls.</summary>
    public SceneObject parked = null!;

    private readonly Stack<Ball> free = new();
    private readonly List<Ball> leaving = new();

    protected override void Awake()
    {
        instance = this;
        Runtime.Systems.Add(this);
    }

    protected override void OnDestroy() => Runtime.Systems.Remove(this);

    /// <summary>A ball like the template at the position, under the balls container, not yet pushed off.</summary>
    public Ball Take(SceneObject template, Vector3 position)
    {
        var container = BallsContainer.instance.SceneObject;
        var model = template.GetComponent<Ball>()!;
        while (free.Count > 0)
        {
            var ball = free.Pop();
            if (ball.IsDestroyed) continue;
            ball.Refit(model);
            var t = ball.Transform;
            t.LocalScale = template.Transform.LossyScale;
            t.Rotation = 0f;
            t.Position = position;
            ball.SceneObject.SetParent(container, keepWorldPosition: true);
            return ball;
        }
        var copy = Instantiate(template, position, 0f);
        copy.SetParent(container, keepWorldPosition: true);
        return copy.GetComponent<Ball>()!;
    }

    /// <summary>Takes the ball out of play at the end of this frame.</summary>
    public void Give(Ball ball)
    {
        if (ball.released) return;
        ball.released = true;
        leaving.Add(ball);
    }

    // After the frame's destruction: what a reset destroyed meanwhile is gone for good.
    void IFrameSystem.EndOfFrame(Runtime runtime)
    {
        if (leaving.Count == 0) return;
        for (int i = 0; i < leaving.Count; i++)
        {
            var ball = leaving[i];
            if (ball.IsDestroyed || IsDestroyed) continue;
            ball.SceneObject.SetParent(parked, keepWorldPosition: false);
            free.Push(ball);
        }
        leaving.Clear();
    }
}
