using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>A short-lived effect that can be shown again after it has gone.</summary>
public interface IPooledEffect
{
    /// <summary>Called when a kept copy is shown again at a new place: begin its life afresh.</summary>
    void OnShownAgain();
}

/// <summary>
/// Keeps the short-lived effects that have gone (floating texts, brick bursts) and shows them
/// again, so that play does not make a new copy of a template for every pickup and broken brick.
/// A new game's sweep of the effects container gives back those still in sight.
/// </summary>
public sealed class EffectPool : Component
{
    public static EffectPool instance = null!;

    /// <summary>The hidden holder of the effects waiting to be shown again.</summary>
    public SceneObject parked = null!;
    /// <summary>Effects made when the scene loads, by template.</summary>
    public (string template, int count)[] prewarm = [];

    // Fresh: made ahead and never shown; its own Start begins its life.
    private readonly List<(string kind, SceneObject copy, bool fresh)> free = new();
    private readonly List<IPooledEffect> scratch = new();
    // Every copy this pool made, by template, so a new game's sweep can give them back.
    private readonly Dictionary<SceneObject, string> kindOf = new(64);

    protected override void Awake() => instance = this;

    protected override void OnDestroy() => kindOf.Clear();

    protected override void Start()
    {
        for (int p = 0; p < prewarm.Length; p++)
        {
            var template = Runtime.Templates.Load(prewarm[p].template);
            if (template == null) continue;
            int first = free.Count;
            for (int i = 0; i < prewarm[p].count; i++)
            {
                var copy = Instantiate(template, parked);
                kindOf[copy] = prewarm[p].template;
                free.Add((prewarm[p].template, copy, true));
            }
            // Shown once before their first frame, then put away: they wake now, not in play.
            for (int i = first; i < free.Count; i++) free[i].copy.SetParent(null, keepWorldPosition: false);
            for (int i = first; i < free.Count; i++) free[i].copy.SetParent(parked, keepWorldPosition: false);
        }
    }

    /// <summary>A copy of the named template at the position with no rotation: a kept one when there is one.</summary>
    public SceneObject? Take(string templateName, Vector3 position)
    {
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var (kind, copy, fresh) = free[i];
            if (kind != templateName) continue;
            free.RemoveAt(i);
            if (copy.IsDestroyed) continue;
            copy.SetParent(null, keepWorldPosition: false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = 0f;
            if (fresh) return copy;
            scratch.Clear();
            copy.GetComponentsInChildren(scratch);
            for (int k = 0; k < scratch.Count; k++) scratch[k].OnShownAgain();
            scratch.Clear();
            return copy;
        }
        var template = Runtime.Templates.Load(templateName);
        if (template == null) return null;
        var made = Instantiate(template, position, 0f);
        kindOf[made] = templateName;
        return made;
    }

    /// <summary>Gives back an effect still in sight, cut short; false when it is not one of the pool's.</summary>
    public bool Reclaim(SceneObject copy)
    {
        if (copy.IsDestroyed || !kindOf.TryGetValue(copy, out var kind)) return false;
        // Hidden at once under the holder, which ends its routines there and then.
        if (copy.Parent != parked) Give(copy, kind);
        return true;
    }

    /// <summary>Takes the effect out of sight until it is shown again.</summary>
    public void Give(SceneObject copy, string templateName)
    {
        copy.SetParent(parked, keepWorldPosition: false);
        Runtime.EndUse(copy);
        free.Add((templateName, copy, false));
    }

    /// <summary>Gives the effect back, or destroys it where there is no pool (a scene without one).</summary>
    public static void Release(SceneObject copy, string templateName)
    {
        var pool = instance;
        if (pool != null && !pool.IsDestroyed && pool.Runtime == copy.Runtime) pool.Give(copy, templateName);
        else copy.Runtime.Destroy(copy);
    }
}
