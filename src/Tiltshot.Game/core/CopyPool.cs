using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>A component with state that a copy taken again from <see cref="CopyPool"/> must start afresh.</summary>
public interface IReused
{
    /// <summary>Called while the copy is still out of sight, before it is placed and shown again.</summary>
    void OnReused();
}

/// <summary>
/// Keeps the rows and cell objects that have left play and gives them out again in place of new
/// copies of their templates. A copy given back counts as destroyed from that moment (and leaves
/// the scene at the end of the frame, or at once when asked); taken again, it is shown as a fresh
/// copy would be: the template's layout, OnEnable, and Start before its first frame.
/// </summary>
public sealed class CopyPool : Component
{
    public static CopyPool instance = null!;

    /// <summary>The hidden holder of copies waiting to be used again.</summary>
    public SceneObject parked = null!;
    /// <summary>Copies made when the scene loads, by template, so that a filling playfield finds them ready.</summary>
    public (string template, int count)[] prewarm = [];

    private readonly Dictionary<string, Stack<SceneObject>> free = new();
    private readonly Dictionary<SceneObject, SceneObject> templateOf = new();
    private readonly List<IReused> scratch = new(32);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        for (int p = 0; p < prewarm.Length; p++)
        {
            var template = Runtime.Templates.Load(prewarm[p].template);
            if (template == null) continue;
            var stack = StackFor(template.Name);
            for (int i = 0; i < prewarm[p].count; i++)
            {
                var copy = Instantiate(template, parked);
                templateOf[copy] = template;
                stack.Push(copy);
            }
            // Shown once, all together, then out of play before their first frame: the engine's
            // lists reach the size these copies need now, and none of them starts (a brick's
            // start draws from the random source).
            foreach (var copy in stack) copy.SetParent(null, keepWorldPosition: false);
            foreach (var copy in stack) Runtime.Retire(copy, parked, now: true);
        }
    }

    private Stack<SceneObject> StackFor(string name)
    {
        if (!free.TryGetValue(name, out var stack))
        {
            stack = new Stack<SceneObject>(128);
            free[name] = stack;
        }
        return stack;
    }

    /// <summary>A copy of the template at the scene's root, as Instantiate makes one.</summary>
    public static SceneObject Copy(SceneObject template)
    {
        var pool = instance;
        if (pool == null || pool.IsDestroyed || pool.Runtime != template.Runtime) return template.Runtime.Instantiate(template);
        return pool.Take(template);
    }

    /// <summary>Takes the copy out of play: given back when it came from the pool, destroyed otherwise.</summary>
    public static void Remove(SceneObject copy, bool now)
    {
        var pool = instance;
        if (pool != null && !pool.IsDestroyed && pool.Give(copy, now)) return;
        if (now) copy.Runtime.DestroyImmediate(copy);
        else copy.Runtime.Destroy(copy);
    }

    public SceneObject Take(SceneObject template)
    {
        if (free.TryGetValue(template.Name, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (!copy.IsRetired) continue; // destroyed meanwhile
                Runtime.Reinstate(copy);
                Restore(template, copy);
                scratch.Clear();
                copy.GetComponentsInChildren(scratch, includeHidden: true);
                for (int i = 0; i < scratch.Count; i++) scratch[i].OnReused();
                scratch.Clear();
                copy.SetParent(null, keepWorldPosition: false);
                return copy;
            }
        }
        var made = Instantiate(template);
        templateOf[made] = template;
        return made;
    }

    /// <summary>Gives the copy back; false when it is not one of the pool's.</summary>
    public bool Give(SceneObject copy, bool now)
    {
        if (copy.IsDestroyed && !now) return true; // already on its way out
        if (!templateOf.TryGetValue(copy, out var template)) return false;
        bool wasOut = copy.IsDestroyed;
        Runtime.Retire(copy, parked, now);
        if (wasOut) return true;
        StackFor(template.Name).Push(copy);
        return true;
    }

    protected override void OnDestroy()
    {
        free.Clear();
        templateOf.Clear();
    }

    // The template's layout: where the copy's pieces sit, turn and scale.
    private static void Restore(SceneObject template, SceneObject copy)
    {
        var t = copy.Transform;
        var s = template.Transform;
        t.LocalPosition = s.LocalPosition;
        t.LocalRotation = s.LocalRotation;
        t.LocalScale = s.LocalScale;
        int n = Math.Min(template.ChildCount, copy.ChildCount);
        for (int i = 0; i < n; i++) Restore(template.GetChild(i), copy.GetChild(i));
    }
}
