using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Makes the piece blink: visible for a while, transparent for a while, for as long as it is shown.</summary>
public class IntermittentVisibility : Component
{
    /// <summary>The alpha found on creation.</summary>
    public float originalAlpha;
    /// <summary>Seconds of game time visible.</summary>
    public float visibleDuration = 1f;
    /// <summary>Seconds of game time transparent.</summary>
    public float hiddenDuration = 0.5f;

    private ElementAlpha? alphaHandle;
    private readonly WaitForSeconds visibleWait = new(0f);
    private readonly WaitForSeconds hiddenWait = new(0f);

    private ElementAlpha Alpha => alphaHandle ??= GetComponent<ElementAlpha>() ?? SceneObject.AddComponent<ElementAlpha>();

    protected override void Awake() => originalAlpha = Alpha.alpha;

    protected override void OnEnable() => StartRoutine(Blink());

    // The alpha is not set at the start: a piece hidden while transparent comes back transparent.
    private IEnumerator Blink()
    {
        while (true)
        {
            visibleWait.Seconds = visibleDuration;
            yield return visibleWait;
            Alpha.alpha = 0f;
            hiddenWait.Seconds = hiddenDuration;
            yield return hiddenWait;
            Alpha.alpha = originalAlpha;
        }
    }
}
