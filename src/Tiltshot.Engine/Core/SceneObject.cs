using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A named, tagged object of the scene with a transform, components and children. An object
/// made while templates are being built is dormant: it lives outside every scene and runs nothing.
/// </summary>
public sealed class SceneObject : ISiblingOwner
{
    // Not readonly: the list is a struct that changes in place.
    private SiblingList children = new();
    private readonly List<Component> components = new();
    // The same components in an array of their own, made again when one is added or removed
    // (rare): showing and hiding a tree reads it without going through the list object, one
    // scattered object fewer per object of a volley shown or hidden in one frame.
    private Component[] componentArray = [];
    private SceneObject? parent;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    internal Runtime runtime;
    internal bool dormant;
    internal bool destroyPending;
    internal bool destroyed;
    internal bool keepAlive;
    /// <summary>Taken out of play to be used again (see Runtime.Retire): it counts as destroyed meanwhile.</summary>
    internal bool retired;
    /// <summary>Uses of the object that have ended (see Runtime.EndUse): a handle from an earlier one is stale.</summary>
    internal int generation;
    /// <summary>Place in the parent's children or the scene's roots (kept by SiblingList).</summary>
    internal int siblingSlot = -1;
    // The contact calls some component of this object listens for: a contact no one hears costs nothing.
    private ContactHooks contactHooks;
    /// <summary>The contact calls some component of this object has (whether or not it is enabled).</summary>
    internal ContactHooks ContactHooksHeard => contactHooks;
    // Components that showing or hiding the object must reach: those with OnEnable or OnDisable
    // and those not started yet. For the rest (a ball's look) showing and hiding changes nothing,
    // and an object with none of them is shown or hidden without loading its components.
    internal int lifecycleComponents;
    // Components of this object that own running routines: hiding the object stops them.
    internal int routineOwners;

    /// <summary>A root object of the runtime's scene (a dormant template while the runtime builds templates).</summary>
    public SceneObject(string name, Runtime runtime)
    {
        Name = name;
        Transform = new Transform(this);
        this.runtime = runtime;
        dormant = runtime.BuildingTemplates;
        activeInHierarchy = !dormant;
        if (!dormant) runtime.AddRoot(this);
    }

    /// <summary>A child of the parent, in the parent's runtime.</summary>
    public SceneObject(string name, SceneObject parent)
    {
        Name = name;
        Transform = new Transform(this);
        runtime = parent.runtime;
        dormant = parent.dormant;
        this.parent = parent;
        parent.children.Add(this);
        activeInHierarchy = parent.activeInHierarchy;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The runtime the object belongs to, for its whole life.</summary>
    public Runtime Runtime => runtime;
    public SceneObject? Parent => parent;

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown: its own flag and every ancestor's are set, and it lives in a scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>A template or a part of one: kept outside every scene.</summary>
    public bool IsDormant => dormant;

    /// <summary>Destroyed, or marked for destruction at the end of this frame, or retired (itself or an ancestor).</summary>
    public bool IsDestroyed
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (o.destroyPending || o.destroyed || o.retired) return true;
            return false;
        }
    }

    /// <summary>Taken out of play by Runtime.Retire to be used again; it counts as destroyed meanwhile.</summary>
    public bool IsRetired => retired && !destroyed;

    /// <summary>How many times a pool has taken the object back; handles carry it (see <see cref="Handle{T}"/>).</summary>
    public int Generation => generation;

    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children.ItemsOf(this);
    ref SiblingList ISiblingOwner.Siblings => ref children;
    /// <summary>The array the children sit in, for hints only.</summary>
    internal SceneObject?[] ChildArrayForHints => children.Array;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as an array (see componentArray); not to be changed.</summary>
    internal Component[] ComponentArray => componentArray;

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : runtime.RootIndex(this);
        set
        {
            if (parent == null) return;
            parent.children.Move(this, value);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Makes room for this many children, so a parent filled every turn never grows its list in play.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.owner = this;
        c.hooks = ComponentHooks.For(c.GetType());
        components.Add(c);
        componentArray = components.ToArray();
        if (NeedsLifecycle(c)) lifecycleComponents++;
        runtime.StructureChanged();
        contactHooks |= c.hooks.contacts;
        if (!dormant && activeInHierarchy) runtime.Activate(c);
    }

    internal void DetachComponent(Component c)
    {
        if (components.Remove(c) && NeedsLifecycle(c)) lifecycleComponents--;
        componentArray = components.ToArray();
        runtime.StructureChanged();
        contactHooks = ContactHooks.None;
        for (int i = 0; i < components.Count; i++) contactHooks |= components[i].hooks.contacts;
    }

    internal static bool NeedsLifecycle(Component c) => c.hooks.onEnable || c.hooks.onDisable || !c.started;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !activeInHierarchy && !dormant) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !activeInHierarchy && !dormant) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results, includeHidden);
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The shown child (at any depth) with the name, or null.</summary>
    public SceneObject? FindChild(string name, bool includeHidden = false)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!includeHidden && !c.activeSelf) continue;
            if (c.Name == name) return c;
            var deeper = c.FindChild(name, includeHidden);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Shows or hides the object; components get OnEnable / OnDisable and hidden objects' routines end.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        // Once for the whole tree shown or hidden; a move to another parent counts as it moves.
        runtime.StructureChanged();
        RefreshActive();
    }

    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        CheckNotBelowItself(newParent);
        if (!keepWorldPosition)
        {
            MoveUnder(newParent);
            RefreshActive();
            return;
        }

        Vector3 worldPos = Transform.Position;
        float worldRot = Transform.Rotation;
        Vector3 worldScale = Transform.LossyScale;
        MoveUnder(newParent);
        Place(newParent, worldPos, worldRot, worldScale);
        RefreshActive();
    }

    /// <summary>
    /// Re-parents the object and places it at a world position and rotation, keeping its world
    /// scale, before its components hear OnEnable: a kept copy brought back into play goes
    /// straight to where it is wanted, as a new copy would be made there.
    /// </summary>
    public void SetParent(SceneObject? newParent, Vector3 position, float rotation)
    {
        CheckNotBelowItself(newParent);
        Vector3 worldScale = Transform.LossyScale;
        if (newParent != parent) MoveUnder(newParent);
        Place(newParent, position, rotation, worldScale);
        RefreshActive();
    }

    private void CheckNotBelowItself(SceneObject? newParent)
    {
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");
    }

    // Out of the old parent's children (or the roots), into the new one's; activation is the caller's.
    private void MoveUnder(SceneObject? newParent)
    {
        if (parent != null) parent.children.Remove(this);
        else if (!dormant) runtime.RemoveRoot(this);

        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.dormant != dormant)
            {
                SetDormantTree(newParent.dormant, newParent.runtime);
                runtime.StructureChanged(); // the tree now belongs to the new parent's runtime
            }
        }
        else if (!dormant) runtime.AddRoot(this);
    }

    private void Place(SceneObject? newParent, Vector3 position, float rotation, Vector3 worldScale)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        Vector3 ps = newParent?.Transform.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
    }

    private static float Div(float v, float s) => s == 0f ? v : v / s;

    private void SetDormantTree(bool value, Runtime rt)
    {
        dormant = value;
        runtime = rt;
        for (int i = 0; i < children.Count; i++) children[i].SetDormantTree(value, rt);
    }

    /// <summary>Recomputes the shown state of this subtree and runs the enable / disable steps that follow.</summary>
    internal void RefreshActive()
    {
        bool now = activeSelf && !dormant && !destroyed && (parent == null || parent.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            // Children may still differ after a re-parent.
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
            return;
        }
        activeInHierarchy = now;
        runtime.PlayStateChanged();
        if (now)
        {
            if (lifecycleComponents > 0)
            {
                var comps = componentArray;
                for (int i = 0; i < comps.Length; i++) runtime.Activate(comps[i]);
            }
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
        }
        else
        {
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
            if (lifecycleComponents > 0)
            {
                var comps = componentArray;
                for (int i = 0; i < comps.Length; i++) runtime.Deactivate(comps[i]);
            }
            if (routineOwners > 0) runtime.Routines.StopOwnedBy(this);
        }
    }

    internal void RemoveChild(SceneObject child) => children.Remove(child);
    internal void ClearParent() => parent = null;
    internal void MarkDestroyedTree()
    {
        destroyed = true;
        runtime.PlayStateChanged();
        activeInHierarchy = false;
        for (int i = 0; i < children.Count; i++) children[i].MarkDestroyedTree();
    }

    // Contact delivery from the physics step: every enabled component of the object hears it
    // (those it has as the contact is handed out: the array, not the list, one object fewer to
    // load per contact).
    internal void SendCollisionEnter(Collision2D c)
    {
        if ((contactHooks & ContactHooks.CollisionEnter) == 0) return;
        var comps = componentArray;
        for (int i = 0; i < comps.Length; i++)
        {
            var comp = comps[i];
            if ((comp.hooks.contacts & ContactHooks.CollisionEnter) == 0 || !comp.IsActiveAndEnabled) continue;
            try { comp.OnCollisionEnter2D(c); }
            catch (Exception e) { runtime.Report(comp, "OnCollisionEnter2D", e); }
        }
    }

    internal void SendCollisionExit(Collision2D c)
    {
        if ((contactHooks & ContactHooks.CollisionExit) == 0) return;
        var comps = componentArray;
        for (int i = 0; i < comps.Length; i++)
        {
            var comp = comps[i];
            if ((comp.hooks.contacts & ContactHooks.CollisionExit) == 0 || !comp.IsActiveAndEnabled) continue;
            try { comp.OnCollisionExit2D(c); }
            catch (Exception e) { runtime.Report(comp, "OnCollisionExit2D", e); }
        }
    }

    internal void SendTriggerEnter(Collider2D other)
    {
        if ((contactHooks & ContactHooks.TriggerEnter) == 0) return;
        var comps = componentArray;
        for (int i = 0; i < comps.Length; i++)
        {
            var comp = comps[i];
            if ((comp.hooks.contacts & ContactHooks.TriggerEnter) == 0 || !comp.IsActiveAndEnabled) continue;
            try { comp.OnTriggerEnter2D(other); }
            catch (Exception e) { runtime.Report(comp, "OnTriggerEnter2D", e); }
        }
    }

    internal void SendTriggerExit(Collider2D other)
    {
        if ((contactHooks & ContactHooks.TriggerExit) == 0) return;
        var comps = componentArray;
        for (int i = 0; i < comps.Length; i++)
        {
            var comp = comps[i];
            if ((comp.hooks.contacts & ContactHooks.TriggerExit) == 0 || !comp.IsActiveAndEnabled) continue;
            try { comp.OnTriggerExit2D(other); }
            catch (Exception e) { runtime.Report(comp, "OnTriggerExit2D", e); }
        }
    }

    public override string ToString() => Name;
}
