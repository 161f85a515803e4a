using System.Collections.Concurrent;
using System.Reflection;

namespace Tiltshot.Engine;

/// <summary>
/// Which calls a component type overrides, so the runtime only makes those: the per-frame
/// lists hold only components with the step, and showing, hiding and contacts skip the
/// components that would hear them with the empty base method (with many balls shown, hidden
/// or touching in one frame, those calls were most of the work).
/// </summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public readonly bool update, fixedUpdate, lateUpdate;
    public readonly bool onEnable, onDisable;
    /// <summary>The contact calls the type overrides (a <see cref="ContactHooks"/> set).</summary>
    public readonly ContactHooks contacts;

    private ComponentHooks(Type t)
    {
        update = Overrides(t, "Update");
        fixedUpdate = Overrides(t, "FixedUpdate");
        lateUpdate = Overrides(t, "LateUpdate");
        onEnable = Overrides(t, "OnEnable");
        onDisable = Overrides(t, "OnDisable");
        if (Overrides(t, "OnCollisionEnter2D", typeof(Collision2D))) contacts |= ContactHooks.CollisionEnter;
        if (Overrides(t, "OnCollisionExit2D", typeof(Collision2D))) contacts |= ContactHooks.CollisionExit;
        if (Overrides(t, "OnTriggerEnter2D", typeof(Collider2D))) contacts |= ContactHooks.TriggerEnter;
        if (Overrides(t, "OnTriggerExit2D", typeof(Collider2D))) contacts |= ContactHooks.TriggerExit;
    }

    public static ComponentHooks For(Type t) => Cache.GetOrAdd(t, static t => new ComponentHooks(t));

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Contact calls a component type overrides.</summary>
[Flags]
internal enum ContactHooks : byte
{
    None = 0,
    CollisionEnter = 1,
    CollisionExit = 2,
    TriggerEnter = 4,
    TriggerExit = 8,
}
