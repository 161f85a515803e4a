namespace Tiltshot.Engine;

// The world's bodies and colliders joining and leaving: a collider belongs to the nearest body
// on its object or above it, and a change is marked for the sorting before the next step.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody2D> bodies = new();
    private readonly RefList<Collider2D> colliders = new(64);
    private int nextSerial;

    private readonly List<Collider2D> scratch = new();

    internal void Register(Collider2D c)
    {
        if (c.world != null) return;
        c.world = this;
        runtime.PlayStateChanged();
        c.index = colliders.Count;
        c.serial = ++nextSerial;
        c.shapeIndex = -1;
        colliders.Add(c);
        if (inGrid.Length < colliders.Count) Array.Resize(ref inGrid, Math.Max(colliders.Count, inGrid.Length * 2));
        inGrid[c.index] = false;
        Attach(c, c.FindBody(this));
        UpdateGridFlag(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (c.world != this) return;
        int i = c.index;
        var lastCollider = colliders[colliders.Count - 1];
        if (inGrid[i]) shapeSetDirty = true;
        colliders[i] = lastCollider;
        inGrid[i] = inGrid[colliders.Count - 1];
        lastCollider.index = i;
        int last = colliders.Count - 1;
        colliders.RemoveAt(last);
        inGrid[last] = false;
        // Moved into the gap, a shape of the grid changes its place among them.
        if (lastCollider != c && inGrid[i]) shapeSetDirty = true;
        c.index = -1;
        Attach(c, null);
        c.world = null;
        runtime.PlayStateChanged();
        c.shapeIndex = -1;
        c.triggerContacts?.Clear();
    }

    internal void Register(RigidBody2D b)
    {
        if (b.world != null) return;
        b.world = this;
        runtime.PlayStateChanged();
        b.index = bodies.Count;
        b.synced = false;
        b.registration++;
        b.registeredType = b.bodyType;
        bodies.Add(b);
        if (!categoriesDirty) SortIn(b);
        // Colliders below it that belonged to an ancestor's body, or to none, now move with it.
        scratch.Clear();
        ShownColliders(b.SceneObject, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.world == this)
            {
                Attach(c, c.FindBody(this));
                UpdateGridFlag(c);
            }
        }
        scratch.Clear();
    }

    // The colliders on the object and below it, as far as it is shown: a collider is in the world
    // only while its object is shown. A plain walk, not the generic search, since it runs for
    // every ball of a volley shown in one frame.
    private static void ShownColliders(SceneObject o, List<Collider2D> into)
    {
        if (!o.ActiveInHierarchy && !o.IsDormant) return;
        var comps = o.ComponentArray;
        for (int i = 0; i < comps.Length; i++)
            if (comps[i] is Collider2D c && !c.destroyed) into.Add(c);
        for (int i = 0; i < o.ChildCount; i++) ShownColliders(o.GetChild(i), into);
    }

    internal void Unregister(RigidBody2D b)
    {
        if (b.world != this) return;
        var lastBody = bodies[^1];
        if (!categoriesDirty) SortOut(b, lastBody);
        bodies[b.index] = lastBody;
        lastBody.index = b.index;
        int last = bodies.Count - 1;
        bodies.RemoveAt(last);
        b.world = null;
        runtime.PlayStateChanged();
        b.index = -1;
        b.contacts.Clear();
        scratch.Clear();
        for (int i = 0; i < b.colliders.Count; i++) scratch.Add(b.colliders[i]);
        b.colliders.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            c.body = null;
            Attach(c, c.FindBody(this));
            UpdateGridFlag(c);
        }
        scratch.Clear();
    }

    private void Attach(Collider2D c, RigidBody2D? body)
    {
        if (c.body == body) return;
        if (c.body != null)
        {
            c.body.colliders.Remove(c);
            var contacts = c.body.contacts;
            for (int i = contacts.Count - 1; i >= 0; i--)
                if (contacts[i].own == c) contacts.RemoveAt(i);
            RefreshStateLater(c.body);
        }
        c.body = body;
        if (body != null)
        {
            body.colliders.Add(c);
            RefreshStateLater(body);
        }
        UpdateGridFlag(c);
    }

    // A shape of the grid: a registered collider with no body, or with a body that is not dynamic.
    private void UpdateGridFlag(Collider2D c)
    {
        int i = c.index;
        if (c.world != this || i < 0 || i >= colliders.Count || colliders[i] != c) return;
        bool member = c.body == null || c.body.registeredType != RigidBodyType2D.Dynamic;
        if (member == inGrid[i]) return;
        inGrid[i] = member;
        if (!member) c.shapeIndex = -1;
        shapeSetDirty = true;
    }

    // The swept circle of a dynamic body in the world is chosen again before the next step.
    private void RefreshStateLater(RigidBody2D b)
    {
        if (b.world != this || b.stateIndex < 0 || b.refreshQueued) return;
        b.refreshQueued = true;
        statesToRefresh.Add(b);
    }
}
