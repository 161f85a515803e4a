using System.Collections.Concurrent;
using System.Reflection;

namespace Tiltshot.Engine;

/// <summary>Which per-frame calls a component type overrides, so the runtime only walks those.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public readonly bool update, fixedUpdate, lateUpdate;

    private ComponentHooks(Type t)
    {
        update = Overrides(t, "Update");
        fixedUpdate = Overrides(t, "FixedUpdate");
        lateUpdate = Overrides(t, "LateUpdate");
    }

    public static ComponentHooks For(Type t) => Cache.GetOrAdd(t, static t => new ComponentHooks(t));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
