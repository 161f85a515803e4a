/*
 * Duplicates a scene object with its children and components for the Instantiate overloads in
 * Runtime. Copy first builds the whole tree with CopyTree, which records each source object and
 * component beside its copy in two dictionaries. A second pass over those pairs fills in the
 * fields, using the maps to redirect references. Only then is the root parented or made live, and
 * placed. A runtime batch surrounds all of this, so creation steps wait until the copy is
 * complete.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Tiltshot.Engine;

/// <summary>
/// Copies an object tree: public and [Serialized] fields are carried over (lists and arrays
/// element by element), references into the copied tree point at the copies, and every other
/// field keeps the initial value a fresh instance has.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Runtime runtime, SceneObject original, SceneObject? parent, Vector3? position, float rotation)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        // Activate only queues components while a batch is open. When the outermost batch closes,
        // Awake and OnEnable run with fields, parent and position already set; Start waits for the
        // next RunStarts pass.
        using (runtime.Batch())
        {
            SceneObject root;
            // Build the copy dormant, so nothing runs before its fields are set.
            using (runtime.BuildTemplates())
            {
                root = CopyTree(runtime, original, null, objects, components);
            }
            root.Name = original.Name + "(Clone)";
            root.runtime = runtime;
            // Needs the finished maps: a component may refer to a sibling that CopyTree reaches
            // later.
            foreach (var (src, dst) in components) CopyFields(src, dst, objects, components);

            root.Transform.LocalPosition = original.Transform.LocalPosition;
            root.Transform.LocalRotation = original.Transform.LocalRotation;
            root.Transform.LocalScale = original.Transform.LocalScale;
            // The local pose is kept and read relative to the new parent, so the world pose may
            // differ from the original's.
            root.SetParent(parent, keepWorldPosition: false);
            if (parent == null) MakeLive(root, runtime);
            // World placement follows parenting, since the parent affects it. With no position,
            // the rotation argument is ignored too.
            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
                root.Transform.Rotation = rotation;
            }
            return root;
        }
    }

    private static void MakeLive(SceneObject root, Runtime runtime)
    {
        // DestroyNow removes only non-dormant parentless objects from the root list, so clearing
        // the flag and joining that list belong together.
        SetLive(root, runtime);
        runtime.AddRoot(root);
        root.RefreshActive();
    }

    private static void SetLive(SceneObject o, Runtime runtime)
    {
        o.dormant = false;
        o.runtime = runtime;
        for (int i = 0; i < o.ChildCount; i++) SetLive(o.GetChild(i), runtime);
    }

    private static SceneObject CopyTree(Runtime runtime, SceneObject src, SceneObject? parent, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var dst = parent != null ? new SceneObject(src.Name, parent) : new SceneObject(src.Name, runtime);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        objects[src] = dst;
        var comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Set before Attach: with no owner yet, the setter notifies no runtime.
            copy.Enabled = c.Enabled;
            dst.Attach(copy);
            components[c] = copy;
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = src.GetChild(i);
            if (child.destroyed) continue;
            CopyTree(runtime, child, dst, objects, components);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), objects, components));
    }

    /// <summary>
    /// Objects outside the copied tree stay shared with the original, as do other reference types
    /// such as an AudioClip. Lists and arrays are rebuilt, so changing the copy's list leaves the
    /// original's alone.
    /// </summary>
    private static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var mo) ? mo : o;
            case Component c:
                return components.TryGetValue(c, out var mc) ? mc : c;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case string:
                return value;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(Remap(a.GetValue(i), objects, components), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i], objects, components));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the bases because reflection omits inherited private fields. Stopping before
        // Component keeps lifecycle state such as awoken and owner out of the copy.
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                // For SoundSource, clip, volume and playOnAwake are carried over, while the
                // internal startedAt keeps its initial negative infinity.
                bool copy = f.IsPublic || f.GetCustomAttribute<SerializedAttribute>() != null;
                if (copy) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
