using System.Collections;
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

    private Routine? animation;

    protected override void Awake()
    {
        instance = this;
        var s = Transform.LocalScale;
        maxScale = new Vector2(s.X, s.Y);
        Transform.LocalScale = Vector3.Zero;
    }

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
        else
        {
            isShowing = false;
            StopRoutine(animation);
            Transform.LocalScale = Vector3.Zero;
        }
    }

    public void Show()
    {
        if (isShowing) return;
        StopRoutine(animation);
        isShowing = true;
        animation = StartRoutine(startShowAnimation());
    }

    public void Hide()
    {
        if (!isShowing) return;
        isShowing = false;
        StopRoutine(animation);
        animation = StartRoutine(startHideAnimation());
    }

    public IEnumerator startShowAnimation() => ScaleTo(maxScale);

    public IEnumerator startHideAnimation() => ScaleTo(Vector2.Zero);

    private IEnumerator ScaleTo(Vector2 target)
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var s = Transform.LocalScale;
            var xy = new Vector2(s.X, s.Y);
            if (Mathf.Approximately(xy, target)) yield break;
            xy = Mathf.MoveTowards(xy, target, showVelocity * Time.DeltaTime);
            Transform.LocalScale = new Vector3(xy.X, xy.Y, 0f);
        }
    }
}
