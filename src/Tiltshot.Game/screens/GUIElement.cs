using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// An animated piece of a screen. Its spawn effects run one after the other when the screen
/// shows it; its disappear effects start together when the screen goes away.
/// </summary>
public class GUIElement : Component
{
    /// <summary>Seconds (of the screens' clock, real time) between the screen being shown and the first spawn effect.</summary>
    public float secondsToWaitToStart;
    public List<GUIEffect> spawnEffects = new();
    public List<GUIEffect> disappearEffects = new();
    /// <summary>The element's alpha as found on creation.</summary>
    public float originalAlpha = 1f;

    private ElementAlpha? alphaHandle;
    private readonly WaitForSecondsRealtime startWait = new(0f);

    private ElementAlpha Alpha => alphaHandle ??= GetComponent<ElementAlpha>() ?? SceneObject.AddComponent<ElementAlpha>();

    protected override void Awake() => originalAlpha = Alpha.alpha;

    // Kept spawn bodies: a screen is shown again and again. A spare stands by for a screen shown
    // again while its last spawn still runs.
    private Spawn? spawnBody, spareSpawn;

    public GUIElement() => spawnBody = new Spawn(this);

    /// <summary>The routine that makes the element appear: the delay, then each spawn effect in turn.</summary>
    public IEnumerator spawn()
    {
        if (spawnBody == null || spawnBody.InUse) (spawnBody, spareSpawn) = (spareSpawn, spawnBody);
        if (spawnBody == null || spawnBody.InUse) spawnBody = new Spawn(this);
        return spawnBody.Begin();
    }

    /// <summary>Starts every disappear effect at once; with none, the element turns transparent at once.</summary>
    public void disappear()
    {
        if (disappearEffects.Count == 0) Alpha.alpha = 0f;
        for (int i = 0; i < disappearEffects.Count; i++)
        {
            var effect = disappearEffects[i];
            if (effect != null) RunRoutine(effect.startEffect());
        }
    }

    private sealed class Spawn(GUIElement element) : KeptRoutine
    {
        private int next;

        public Spawn Begin()
        {
            Claim();
            next = -1;
            return this;
        }

        protected override bool Step()
        {
            if (next < 0)
            {
                next = 0;
                element.startWait.Seconds = element.secondsToWaitToStart;
                Current = element.startWait;
                return true;
            }
            var effects = element.spawnEffects;
            while (next < effects.Count)
            {
                var effect = effects[next++];
                if (effect == null) continue;
                effect.Initialize();
                var body = effect.startEffect();
                Current = element.StartRoutine(body).Wait;
                return true;
            }
            return false;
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
