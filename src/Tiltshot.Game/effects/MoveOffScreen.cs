using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Slides the piece from its resting point to just outside one edge of its canvas.</summary>
public class MoveOffScreen : GUIEffect
{
    public enum Side { top = 0, bottom = 1, left = 2, right = 3 }

    public Side side;
    /// <summary>Units per second of the slide out.</summary>
    public float animationVelocity = 3000f;
    /// <summary>The point just outside the edge where the piece ends.</summary>
    public Vector2 targetPoint;
    /// <summary>The canvas whose size gives the edges.</summary>
    public RectTransform? canvasParentRect;
    /// <summary>Width and height of <see cref="canvasParentRect"/>.</summary>
    public Vector2 parentCanvasSize;
    /// <summary>The resting anchored position, taken from the piece before its first frame.</summary>
    public Vector2 originalPosition;

    protected override void Awake() { }

    protected override void Start()
    {
        setCurrentPositionAsTargetPosition();
        originalPosition = rect!.anchoredPosition;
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
        rect.anchoredPosition = originalPosition;
        setTargetPosition();
        isExecuting = false;
        isFinished = false;
    }

    /// <summary>The point just outside the edge; the other coordinate keeps the resting value.</summary>
    public void setTargetPosition()
    {
        var r = rect ?? getRect();
        if (EdgeSlide.OutsideEdge((int)side, targetPoint, parentCanvasSize, r.rect, out var outside)) targetPoint = outside;
    }

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        var r = rect ?? getRect();
        r.anchoredPosition = originalPosition;
        setTargetPosition();
        // Stays where it is: the element's fade takes it away.
        bool still = GameOptions.ReducedMotion;
        isExecuting = !still;
        isFinished = still;
    }

    public override void EffectUpdate()
    {
        if (EdgeSlide.Step(rect ?? getRect(), targetPoint, animationVelocity * Time.ScreenDeltaTime))
        {
            isExecuting = false;
            isFinished = true;
        }
    }
}
