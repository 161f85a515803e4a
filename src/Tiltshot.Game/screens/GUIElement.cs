using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// An animated piece of a screen. Its spawn effects run one after the other when the screen
/// shows it; its disappear effects start together when the screen goes away.
/// </summary>
public class GUIElement : Component
{
    /// <summary>Seconds of game time between the screen being shown and the first spawn effect.</summary>
    public float secondsToWaitToStart;
    public List<GUIEffect> spawnEffects = new();
    public List<GUIEffect> disappearEffects = new();
    /// <summary>The element's alpha as found on creation.</summary>
    public float originalAlpha = 1f;

    private ElementAlpha? alphaHandle;
    private readonly WaitForSeconds startWait = new(0f);

    private ElementAlpha Alpha => alphaHandle ??= GetComponent<ElementAlpha>() ?? SceneObject.AddComponent<ElementAlpha>();

    protected override void Awake() => originalAlpha = Alpha.alpha;

    /// <summary>The routine that makes the element appear: the delay, then each spawn effect in turn.</summary>
    public IEnumerator spawn()
    {
        startWait.Seconds = secondsToWaitToStart;
        yield return startWait;
        for (int i = 0; i < spawnEffects.Count; i++)
        {
            var effect = spawnEffects[i];
            if (effect == null) continue;
            effect.Initialize();
            yield return StartRoutine(effect.startEffect());
        }
    }

    /// <summary>Starts every disappear effect at once; with none, the element turns transparent at once.</summary>
    public void disappear()
    {
        if (disappearEffects.Count == 0) Alpha.alpha = 0f;
        for (int i = 0; i < disappearEffects.Count; i++)
        {
            var effect = disappearEffects[i];
            if (effect != null) StartRoutine(effect.startEffect());
        }
    }

    // Hidden: put every effect back so the next appearance starts afresh. The element's own
    // alpha comes back first (a disappearance without effects zeroed it), then the effects have
    // the last word on it.
    protected override void OnDisable()
    {
        Alpha.alpha = originalAlpha;
        for (int i = 0; i < spawnEffects.Count; i++) spawnEffects[i]?.reset();
        for (int i = 0; i < disappearEffects.Count; i++) disappearEffects[i]?.reset();
    }
}
