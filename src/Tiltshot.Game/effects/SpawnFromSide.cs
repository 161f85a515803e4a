using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Slides the piece in from just outside one edge of its canvas, past its resting point by an
/// overshoot, and settles it back onto that point.
/// </summary>
public class SpawnFromSide : GUIEffect
{
    public enum Side { top = 0, bottom = 1, left = 2, right = 3 }

    public Side side;
    /// <summary>Units per second of the slide in.</summary>
    public float animationVelocity = 3000f;
    /// <summary>Units per second of the settle back.</summary>
    public float afterMaxPointReachedAnimationVelocity = 600f;
    /// <summary>The resting anchored position, taken from the piece before its first frame.</summary>
    public Vector2 targetPoint;
    /// <summary>The overshoot point.</summary>
    public Vector2 maxTargetPoint;
    /// <summary>Length of the overshoot in units.</summary>
    public float maxReachOffset = 30f;
    public bool maxPointReached;
    /// <summary>The canvas whose size gives the edges.</summary>
    public RectTransform? canvasParentRect;
    /// <summary>Width and height of <see cref="canvasParentRect"/>.</summary>
    public Vector2 parentCanvasSize;

    protected override void Start()
    {
        setCurrentPositionAsTargetPosition();
        reset();
    }

    public void setCurrentPositionAsTargetPosition()
    {
        rect = getRect();
        targetPoint = rect.anchoredPosition;
    }

    public override void reset()
    {
        if (canvasParentRect != null) parentCanvasSize = canvasParentRect.rect;
        rect = getRect();
        setOffScreen();
        isExecuting = false;
        isFinished = false;
    }

    /// <summary>Puts the piece just outside its edge and moves the overshoot point past the resting point.</summary>
    public void setOffScreen()
    {
        var r = rect ?? getRect();
        if (!EdgeSlide.OutsideEdge((int)side, targetPoint, parentCanvasSize, r.rect, out var start)) return;
        Transform.LocalPosition = new Vector3(start.X, start.Y, 0f);
        // The overshoot lies past the resting point, away from the edge the piece comes in by.
        switch (side)
        {
            case Side.top: maxTargetPoint.Y -= maxReachOffset; break;
            case Side.bottom: maxTargetPoint.Y += maxReachOffset; break;
            case Side.left: maxTargetPoint.X += maxReachOffset; break;
            case Side.right: maxTargetPoint.X -= maxReachOffset; break;
        }
    }

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        maxTargetPoint = targetPoint;
        maxPointReached = false;
        if (GameOptions.ReducedMotion)
        {
            // In its place at once: the element's fade is all that shows it coming.
            (rect ?? getRect()).anchoredPosition = targetPoint;
            isExecuting = false;
            isFinished = true;
            return;
        }
        setOffScreen();
        isExecuting = true;
        isFinished = false;
    }

    public override void EffectUpdate()
    {
        var r = rect ?? getRect();
        float dt = Time.ScreenDeltaTime;
        if (!maxPointReached)
        {
            if (EdgeSlide.Step(r, maxTargetPoint, animationVelocity * dt)) maxPointReached = true;
        }
        else if (EdgeSlide.Step(r, targetPoint, afterMaxPointReachedAnimationVelocity * dt))
        {
            isExecuting = false;
            isFinished = true;
        }
    }
}
