using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The marker under the finger: placed where a downward drag first qualified, grows in there,
/// shrinks when the drag stops being downward and vanishes when the drag ends.
/// </summary>
public sealed class TouchPoint : Component
{
    public static TouchPoint instance = null!;

    public Vector2 originalScale;
    public Vector3 originalPosition;
    public float spawnVelocity = 10f;
    public float dragSensibility = 0.1f;
    public bool isShowing;
    public bool canSetNewTouchPoint;

    private Routine? animation;

    protected override void Awake()
    {
        instance = this;
        canSetNewTouchPoint = true;
        originalPosition = Transform.Position;
        var s = Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        var drag = DragHandler.instance;
        if (drag.isDragging)
        {
            float d = drag.DistanceBetweenStartTouchPointAndCurrentTouchPoint();
            if (drag.isDraggingDown() && d > dragSensibility)
            {
                if (!isShowing) Show();
            }
            else if (isShowing)
            {
                Hide();
            }
        }
        else
        {
            isShowing = false;
            canSetNewTouchPoint = true;
            // A grow still running would otherwise keep pulling the scale up every frame.
            StopRoutine(animation);
            Transform.LocalScale = Vector3.Zero;
        }
    }

    public void Show()
    {
        StopRoutine(animation);
        isShowing = true;
        if (canSetNewTouchPoint)
        {
            var cam = Camera.main;
            if (cam != null)
            {
                var touch = DragHandler.instance.currentTouchPoint;
                var world = cam.ScreenToWorldPoint(new Vector3(touch.X, touch.Y, 0f));
                Transform.Position = new Vector3(world.X, world.Y, originalPosition.Z);
            }
        }
        canSetNewTouchPoint = false;
        animation = StartRoutine(ShowAnimation());
    }

    public void Hide()
    {
        isShowing = false;
        StopRoutine(animation);
        animation = StartRoutine(HideAnimation());
    }

    public IEnumerator ShowAnimation() => ScaleTo(originalScale);

    public IEnumerator HideAnimation() => ScaleTo(Vector2.Zero);

    // One step at the end of each frame, so a grow started this frame moves once this frame.
    private IEnumerator ScaleTo(Vector2 target)
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var s = Transform.LocalScale;
            var xy = new Vector2(s.X, s.Y);
            if (Mathf.Approximately(xy, target)) yield break;
            xy = Mathf.MoveTowards(xy, target, spawnVelocity * Time.DeltaTime);
            Transform.LocalScale = new Vector3(xy.X, xy.Y, 0f);
        }
    }
}
