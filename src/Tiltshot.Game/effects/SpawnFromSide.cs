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
        Vector2 size = r.rect;
        float halfW = parentCanvasSize.X / 2f, halfH = parentCanvasSize.Y / 2f;
        switch (side)
        {
            case Side.top:
                Transform.LocalPosition = new Vector3(targetPoint.X, halfH + size.Y / 2f, 0f);
                maxTargetPoint.Y -= maxReachOffset;
                break;
            case Side.bottom:
                Transform.LocalPosition = new Vector3(targetPoint.X, -halfH - size.Y / 2f, 0f);
                maxTargetPoint.Y += maxReachOffset;
                break;
            case Side.left:
                Transform.LocalPosition = new Vector3(-halfW - size.X / 2f, targetPoint.Y, 0f);
                maxTargetPoint.X += maxReachOffset;
                break;
            case Side.right:
                Transform.LocalPosition = new Vector3(halfW + size.X / 2f, targetPoint.Y, 0f);
                maxTargetPoint.X -= maxReachOffset;
                break;
        }
    }

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        maxTargetPoint = targetPoint;
        setOffScreen();
        isExecuting = true;
        maxPointReached = false;
        isFinished = false;
    }

    public override void EffectUpdate()
    {
        var r = rect ?? getRect();
        float dt = Time.ScreenDeltaTime;
        if (!maxPointReached)
        {
            Vector2 next = Mathf.MoveTowards(r.anchoredPosition, maxTargetPoint, animationVelocity * dt);
            r.anchoredPosition = next;
            if (next == maxTargetPoint) maxPointReached = true;
        }
        else
        {
            Vector2 next = Mathf.MoveTowards(r.anchoredPosition, targetPoint, afterMaxPointReachedAnimationVelocity * dt);
            r.anchoredPosition = next;
            if (next == targetPoint)
            {
                isExecuting = false;
                isFinished = true;
            }
        }
    }
}
