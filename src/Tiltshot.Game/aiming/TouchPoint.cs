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

    private ScaleTween animation = null!;

    protected override void Awake()
    {
        instance = this;
        canSetNewTouchPoint = true;
        originalPosition = Transform.Position;
        var s = Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
        Transform.LocalScale = Vector3.Zero;
        animation = new ScaleTween(Transform, Time);
    }

    protected override void OnEnable() => RunRoutine(animation);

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
            animation.Stop();
            Transform.LocalScale = Vector3.Zero;
        }
    }

    public void Show()
    {
        isShowing = true;
        if (canSetNewTouchPoint)
        {
            var cam = MainCamera;
            if (cam != null)
            {
                var touch = DragHandler.instance.currentTouchPoint;
                var world = cam.ScreenToWorldPoint(new Vector3(touch.X, touch.Y, 0f));
                Transform.Position = new Vector3(world.X, world.Y, originalPosition.Z);
            }
        }
        canSetNewTouchPoint = false;
        ShowAnimation();
    }

    public void Hide()
    {
        isShowing = false;
        HideAnimation();
    }

    /// <summary>Grows to full size at spawnVelocity, replacing a shrink under way.</summary>
    public void ShowAnimation() => animation.To(originalScale, spawnVelocity);

    /// <summary>Shrinks to nothing at spawnVelocity, replacing a grow under way.</summary>
    public void HideAnimation() => animation.To(Vector2.Zero, spawnVelocity);
}
