using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Drops the piece from above and lets it bounce back into place once. The drop and the rest
/// point are fixed: anchored y 390 at the start, resting at a progress of at least 0.85 of the
/// way to -500 (about y = -367 at 60 frames per second).
/// </summary>
public class BouncingEffect : Component
{
    private float targetReachPoint = 0.85f;
    private float bounceValue;
    private float startPos = 390f;
    private float endPos = -500f;
    private float bouncingOffset = 1.8f;
    private float returningOffset;
    private Vector3 rectPos;

    /// <summary>The piece to move.</summary>
    public RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform == null)
        {
            Log.Warning($"BouncingEffect on '{Name}' has no rectangle to move.");
            return;
        }
        returningOffset = bouncingOffset - 0.3f;
        rectPos = new Vector3(rectTransform.anchoredPosition.X, startPos, 0f);
        // Reduced motion: at rest from the start, with no drop.
        if (GameOptions.ReducedMotion) bounceValue = targetReachPoint;
        Place();
        if (!GameOptions.ReducedMotion) StartRoutine(Bounce());
    }

    private void Place()
    {
        rectPos.Y = startPos + (endPos - startPos) * Mathf.Clamp01(bounceValue);
        rectTransform!.anchoredPosition = new Vector2(rectPos.X, rectPos.Y);
    }

    private IEnumerator Bounce()
    {
        float v = bouncingOffset;
        while (true)
        {
            Place();
            yield return WaitForEndOfFrame.Instance;
            float dt = Time.DeltaTime;
            bounceValue += dt * v;
            v -= dt * bouncingOffset;
            // At high frame rates the drop peaks just short of 0.91; turning at the peak as well
            // keeps the piece from climbing back to the top and the routine from never ending.
            if (bounceValue > 0.91f || v <= 0f) break;
        }
        while (true)
        {
            Place();
            yield return WaitForEndOfFrame.Instance;
            float dt = Time.DeltaTime;
            bounceValue += dt * v;
            v -= dt * returningOffset;
            if (bounceValue < targetReachPoint) break;
        }
        yield return null;
    }
}
