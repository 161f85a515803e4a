using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Makes the piece jitter around the place it had when it was shown.</summary>
public class ShakingEffect : Component
{
    /// <summary>The anchored position found when shown (z = 0).</summary>
    public Vector3 originalPosition;
    /// <summary>Radius of the jitter in canvas units.</summary>
    public float shakingPower = 5f;
    /// <summary>Seconds of game time between two jumps.</summary>
    public float shakingVelocity = 0.05f;
    public RectTransform? rectTransform;

    private readonly WaitForSeconds jumpWait = new(0f);

    // The piece is not put back when hidden: the next showing shakes around where it was left.
    protected override void OnEnable()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        Vector2 p = rectTransform.anchoredPosition;
        originalPosition = new Vector3(p.X, p.Y, 0f);
        // No shaking for a player who asked for reduced motion.
        if (!GameOptions.ReducedMotion) StartRoutine(Shake());
    }

    private IEnumerator Shake()
    {
        while (true)
        {
            Vector3 p = Random.InsideUnitSphere() * shakingPower + originalPosition;
            rectTransform!.anchoredPosition = new Vector2(p.X, p.Y);
            jumpWait.Seconds = shakingVelocity;
            yield return jumpWait;
        }
    }
}
