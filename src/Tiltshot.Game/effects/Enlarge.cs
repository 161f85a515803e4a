using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Grows the piece from nothing to a little more than its full size, then back to its full size.</summary>
public class Enlarge : Dilatation
{
    public Enlarge() : base(velocity: 4f, offset: 0.2f) { }

    protected override void OnEnable() => Transform.LocalScale = Vector3.Zero;

    protected override void StartExecuting()
    {
        if (GameOptions.ReducedMotion)
        {
            // Full size at once, faded in instead of grown.
            Transform.LocalScale = finalSize;
            fading = GetComponent<ElementAlpha>();
            if (fading != null) fading.alpha = 0f;
            isExecuting = fading != null;
            isFinished = fading == null;
            return;
        }
        fading = null;
        Transform.LocalScale = Vector3.Zero;
        base.StartExecuting();
    }

    private ElementAlpha? fading;

    protected override void Update()
    {
        if (fading == null)
        {
            base.Update();
            return;
        }
        if (!isExecuting) return;
        fading.alpha = Mathf.MoveTowards(fading.alpha, 1f, enlargmentVelocity * Time.ScreenDeltaTime);
        if (fading.alpha < 1f) return;
        fading = null;
        BackToFullSize();
    }

    protected override void BackToFullSize()
    {
        isExecuting = false;
        isFinished = true;
    }
}
