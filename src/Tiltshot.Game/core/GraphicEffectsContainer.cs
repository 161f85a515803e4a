using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Parent of the short-lived floating texts and particles, so a new game sweeps them away.</summary>
public sealed class GraphicEffectsContainer : Component
{
    public static GraphicEffectsContainer instance = null!;

    protected override void Awake() => instance = this;

    /// <summary>Sweeps away the effects in sight: back to their pool, or destroyed at the end of the frame.</summary>
    public void Reset()
    {
        var o = SceneObject;
        var pool = EffectPool.instance;
        bool pooled = pool != null && !pool.IsDestroyed && pool.SceneObject.Runtime == SceneObject.Runtime;
        // From the end: an effect given back leaves this list at once.
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var child = o.GetChild(i);
            if (!pooled || !pool!.Reclaim(child)) Destroy(child);
        }
    }
}
