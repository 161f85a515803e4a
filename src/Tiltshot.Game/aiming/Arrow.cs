using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The arrow on the launch point: grows in while the drag is a valid aim and shrinks away when it
/// is not. Whether it shows is also the condition for firing.
/// </summary>
public sealed class Arrow : Component
{
    public static Arrow instance = null!;

    public Vector2 maxScale;
    public bool isShowing;
    public float showVelocity = 2.5f;
    /// <summary>Minimum drag length in pixels for a valid aim.</summary>
    public float dragSensibility = 0.1f;

    private ScaleTween animation = null!;

    protected override void Awake()
    {
        instance = this;
        var s = Transform.LocalScale;
        maxScale = new Vector2(s.X, s.Y);
        Transform.LocalScale = Vector3.Zero;
        animation = new ScaleTween(Transform, Time);
    }

    protected override void OnEnable() => RunRoutine(animation);

    protected override void Update()
    {
        var drag = DragHandler.instance;
        if (drag.isDragging)
        {
            if (drag.startTouchPoint.Y > drag.currentTouchPoint.Y && drag.DistanceBetweenStartTouchPointAndCurrentTouchPoint() > dragSensibility)
                Show();
            else
                Hide();
        }
        else if (KeyboardAim.instance is { isAiming: true })
        {
            // Aiming with the keys is always a valid aim, as a downward drag is.
            Show();
        }
        else
        {
            isShowing = false;
            animation.Stop();
            Transform.LocalScale = Vector3.Zero;
        }
    }

    public void Show()
    {
        if (isShowing) return;
        isShowing = true;
        startShowAnimation();
    }

    public void Hide()
    {
        if (!isShowing) return;
        isShowing = false;
        startHideAnimation();
    }

    /// <summary>Grows to full size at showVelocity, replacing a shrink under way.</summary>
    public void startShowAnimation() => animation.To(maxScale, showVelocity);

    /// <summary>Shrinks to nothing at showVelocity, replacing a grow under way.</summary>
    public void startHideAnimation() => animation.To(Vector2.Zero, showVelocity);
}
