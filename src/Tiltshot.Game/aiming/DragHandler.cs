using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Turns the primary touch into the drag state the aiming visuals read each frame. Input is
/// read only while a game runs and no ball is in flight.
/// </summary>
public sealed class DragHandler : Component
{
    public static DragHandler instance = null!;

    public bool isDragging;
    public Vector2 startTouchPoint;
    public Vector2 currentTouchPoint;
    public Vector2 lastFrameTouchPoint;

    protected override void Awake()
    {
        instance = this;
        // One finger aims; a second touch must not move the drag.
        Input.MultiTouchEnabled = false;
    }

    protected override void Update()
    {
        // Outside a game the drag state is frozen as it was.
        if (GameManager.instance.gameState != GameState.game) return;
        if (BallsContainer.instance.childCount() > 0)
        {
            isDragging = false;
            return;
        }
        HandleInput();
    }

    private void HandleInput()
    {
        var input = Input;
        // A drag lasts while play sees its finger down. A screen that came up over it took the
        // touch (play's input shows none then, and the release is the screen's): the drag ends
        // there and fires nothing, rather than staying on with no finger and shutting out the keys.
        if (isDragging && !input.TouchHeld && !input.TouchUp)
        {
            isDragging = false;
            startTouchPoint = Vector2.Zero;
        }
        if (input.TouchDown)
        {
            isDragging = true;
            startTouchPoint = input.TouchPosition;
            currentTouchPoint = input.TouchPosition;
            lastFrameTouchPoint = input.TouchPosition;
        }
        if (input.TouchUp)
        {
            isDragging = false;
            startTouchPoint = Vector2.Zero;
        }
        if (isDragging)
        {
            lastFrameTouchPoint = currentTouchPoint;
            currentTouchPoint = input.TouchPosition;
        }
        else
        {
            currentTouchPoint = Vector2.Zero;
            lastFrameTouchPoint = Vector2.Zero;
        }
    }

    public float DistanceBetweenStartTouchPointAndCurrentTouchPoint() =>
        Vector2.Distance(startTouchPoint, currentTouchPoint);

    /// <summary>Horizontal finger movement during the last frame, positive when it moved left.</summary>
    public float DistanceBetweenLastFrameAndNewFrameMousePositionOnXAxis() =>
        lastFrameTouchPoint.X - currentTouchPoint.X;

    public bool isDraggingDown() => startTouchPoint.Y > currentTouchPoint.Y;
}
