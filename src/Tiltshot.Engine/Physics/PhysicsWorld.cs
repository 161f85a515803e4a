using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tiltshot.Engine;

/// <summary>
/// The contact world of a run, specialised for what the game needs: dynamic circles swept
/// exactly against static and kinematic axis-aligned boxes (and circles), and trigger shapes.
/// Dynamic circles do not touch one another.
///
/// A step (Step), in order:
///  1. static and kinematic colliders are read from their transforms; the grid over them is
///     rebuilt only when one of them changed or moves;
///  2. each dynamic body, in turn: takes its position from its object (a move by transform is
///     honoured) and its velocity from the public field, adds forces, impulses and gravity,
///     sweeps its circle over the step, reflecting it at every contact as often as needed and
///     noting the triggers it passes, and writes position and velocity back;
///  3. kinematic bodies move by their velocity;
///  4. trigger overlaps of everything else are tested at the end of the step, and trigger
///     contacts not seen in this step end.
/// Contacts gathered in the step are handed out by DeliverContacts, after the step, on the
/// main thread; a collider whose object was hidden or destroyed in the meantime hears nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private const int LayerCount = 32;

    private readonly List<RigidBody2D> bodies = new();
    private readonly RefList<Collider2D> colliders = new(64);
    private readonly uint[] layerMasks = new uint[LayerCount];
    private int nextSerial;
    // A full sort of bodies and shapes is pending (at the start, and after a body changed type).
    private bool categoriesDirty = true;
    private bool gridDirty = true;
    // Otherwise bodies and colliders coming and going are sorted in as they come: the grid's
    // shapes are listed again from one flag per collider, and only the bodies whose colliders
    // changed have their swept circle chosen again. A volley ending or a brick breaking costs
    // what changed, not a pass over every ball in play.
    private bool shapeSetDirty;
    private bool[] inGrid = new bool[64]; // by collider index: the collider is one of the grid's shapes
    private readonly List<RigidBody2D> statesToRefresh = new();
    private readonly List<RigidBody2D> newBodies = new(); // joined since the last step
    private bool ridersSeen; // some dynamic body has colliders besides its swept circle
    private int stepIndex;

    private readonly List<RigidBody2D> dynamicBodies = new();
    // The step's view of each dynamic body, in step order (dynamicBodies[i] is states[i].body).
    private BodyState[] states = new BodyState[64];
    private readonly List<RigidBody2D> kinematicBodies = new();
    private readonly List<RigidBody2D> staticBodies = new();
    private readonly List<Collider2D> gridColliders = new();
    private PhysicsShape[] shapes = new PhysicsShape[64];
    private int shapeCount;
    private readonly BroadPhaseGrid grid = new();
    // The margin the grid was last built for, and the furthest any circle reached in this step.
    private double marginWanted;
    private double reachNeeded;
    private int[] candidates = new int[64];
    private int[] triggerCandidates = new int[16];

    // End-of-step shapes of the colliders of dynamic bodies, for trigger tests between them;
    // gathered only in steps where one of them is a trigger.
    private MovedShape[] moved = new MovedShape[64];
    private int movedCount;
    private readonly List<int> movedTriggers = new();
    private bool movedTrigger;

    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    private int stepEvents; // contacts met, handed out or not
    // What each side of a solid contact is handed; listeners read it inside the callback only, so
    // one pair serves every contact (a contact per object of its own touched thousands of objects
    // when a volley hit one brick in one step).
    private readonly Collision2D forA = new(), forB = new();
    private readonly List<Collider2D> triggerOwners = new();
    private readonly List<Collider2D> scratch = new();
    private bool warnedFault;
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime; // one world per run; the runtime steps it, its log hears the world
        Array.Fill(layerMasks, uint.MaxValue);
    }

    private Log Log => runtime.Log;

    // ---- settings -----------------------------------------------------------------------

    /// <summary>Acceleration of dynamic bodies, world units per second squared, times each body's gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Gap in world units that a circle keeps from a solid surface it touches. It lies far above
    /// float rounding at playfield sizes, so a written-back position never overlaps the surface.
    /// </summary>
    public float ContactSkin
    {
        get => contactSkin;
        set => contactSkin = value > 1e-7f ? value : 1e-7f;
    }
    private float contactSkin = 1e-5f;

    /// <summary>Most contacts one circle resolves in one step; past this it waits out the rest of the step where it is.</summary>
    public int MaxContactsPerStep { get; set; } = 32;

    /// <summary>Material of colliders whose collider and body name none.</summary>
    public PhysicsMaterial2D DefaultMaterial { get; set; } = new(0f, 0.4f);

    /// <summary>Registered rigid bodies and colliders.</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Contacts (collision and trigger, begin and end) of the last step.</summary>
    public int LastStepEventCount { get; private set; }

    /// <summary>Makes shapes on the two layers (0 to 31) pass through each other without contacts, or meet again.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerCount || (uint)layerB >= LayerCount)
        {
            Log.Warning($"Layers {layerA} and {layerB}: layers run from 0 to {LayerCount - 1}.");
            return;
        }
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
    }

    /// <summary>True when shapes on the two layers meet.</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        (layerMasks[layerA & (LayerCount - 1)] & (1u << (layerB & (LayerCount - 1)))) != 0;

    /// <summary>
    /// Sizes the step's buffers for this many dynamic bodies and solid or trigger shapes, so a
    /// busy moment later in play does not grow them (each growth allocates). A scene calls it at load.
    /// </summary>
    public void Reserve(int dynamicBodyCount, int shapeCapacity)
    {
        dynamicBodyCount = Math.Max(0, dynamicBodyCount);
        shapeCapacity = Math.Max(0, shapeCapacity);
        int all = dynamicBodyCount + shapeCapacity;
        bodies.EnsureCapacity(all);
        colliders.EnsureCapacity(all);
        if (inGrid.Length < all) Array.Resize(ref inGrid, all);
        statesToRefresh.EnsureCapacity(dynamicBodyCount);
        newBodies.EnsureCapacity(dynamicBodyCount);
        dynamicBodies.EnsureCapacity(dynamicBodyCount);
        if (states.Length < dynamicBodyCount) Array.Resize(ref states, dynamicBodyCount);
        kinematicBodies.EnsureCapacity(shapeCapacity);
        staticBodies.EnsureCapacity(shapeCapacity);
        gridColliders.EnsureCapacity(shapeCapacity);
        if (shapes.Length < shapeCapacity) shapes = new PhysicsShape[shapeCapacity];
        if (candidates.Length < shapeCapacity) candidates = new int[shapeCapacity];
        if (triggerCandidates.Length < shapeCapacity) triggerCandidates = new int[shapeCapacity];
        if (moved.Length < dynamicBodyCount) moved = new MovedShape[dynamicBodyCount];
        movedTriggers.EnsureCapacity(dynamicBodyCount);
        // A few contacts per body per step: a bounce, its end, a trigger entered and left.
        int eventCapacity = 4 * all;
        if (events.Length < eventCapacity) events = new ContactEvent[eventCapacity];
        triggerOwners.EnsureCapacity(all);
        scratch.EnsureCapacity(all);
        grid.Reserve(shapeCapacity);
    }

    // ---- registration -------------------------------------------------------------------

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

    // A body joins the end of its kind's list, as a full sort would put it (bodies keep their order).
    private void SortIn(RigidBody2D b)
    {
        switch (b.registeredType)
        {
            case RigidBodyType2D.Dynamic:
                int k = dynamicBodies.Count;
                dynamicBodies.Add(b);
                if (states.Length < dynamicBodies.Count) Array.Resize(ref states, Math.Max(dynamicBodies.Count, states.Length * 2));
                states[k] = default;
                b.stateIndex = k;
                b.freshState = true;
                RefreshStateLater(b);
                break;
            case RigidBodyType2D.Kinematic:
                kinematicBodies.Add(b);
                b.contacts.Clear();
                break;
            default:
                staticBodies.Add(b);
                b.contacts.Clear();
                break;
        }
        // Its type is often set right after it joined (a body added to a shown object joins at once).
        newBodies.Add(b);
    }

    /// <summary>
    /// The body leaves its kind's list as the list of bodies drops it: the last body takes its place.
    /// Where the last body is of another kind their order among the kinds changes, and the lists are
    /// sorted again in full.
    /// </summary>
    private void SortOut(RigidBody2D b, RigidBody2D lastBody)
    {
        var list = b.registeredType switch
        {
            RigidBodyType2D.Dynamic => dynamicBodies,
            RigidBodyType2D.Kinematic => kinematicBodies,
            _ => staticBodies,
        };
        int last = list.Count - 1;
        if (lastBody.registeredType != b.registeredType || last < 0 || list[last] != lastBody)
        {
            categoriesDirty = true;
            return;
        }
        int p = b.registeredType == RigidBodyType2D.Dynamic ? b.stateIndex : list.IndexOf(b);
        if (p < 0 || p > last || list[p] != b)
        {
            categoriesDirty = true;
            return;
        }
        list[p] = lastBody;
        list.RemoveAt(last);
        if (b.registeredType == RigidBodyType2D.Dynamic)
        {
            states[p] = states[last];
            states[last] = default;
            lastBody.stateIndex = p;
            b.stateIndex = -1;
        }
    }

    // Before a step: what came and went since the last one is sorted in.
    private void SortChanges()
    {
        for (int i = 0; i < newBodies.Count; i++)
        {
            var b = newBodies[i];
            if (b.world == this && b.bodyType != b.registeredType) categoriesDirty = true;
        }
        newBodies.Clear();
        if (categoriesDirty)
        {
            RebuildCategories();
            return;
        }
        if (statesToRefresh.Count > 0)
        {
            for (int i = 0; i < statesToRefresh.Count; i++)
            {
                var b = statesToRefresh[i];
                b.refreshQueued = false;
                int k = b.stateIndex;
                if (b.world != this || k < 0) continue;
                if (b.freshState)
                {
                    b.freshState = false;
                    states[k] = new BodyState(b, SweptCircle(b));
                }
                else
                {
                    var circle = SweptCircle(b);
                    states[k].SetCircle(circle);
                    states[k].hasRiders = b.colliders.Count > (circle != null ? 1 : 0);
                }
                ridersSeen |= states[k].hasRiders;
            }
            statesToRefresh.Clear();
            // A body with several colliders may sweep another one now (a trigger flag changed),
            // as a full sort would find. Balls have one collider each: the pass is skipped.
            if (ridersSeen)
                for (int i = 0; i < dynamicBodies.Count; i++)
                    if (states[i].hasRiders) states[i].SetCircle(SweptCircle(states[i].body));
        }
        if (!shapeSetDirty) return;
        shapeSetDirty = false;
        gridColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!inGrid[i]) continue;
            var c = colliders[i];
            c.shapeIndex = gridColliders.Count;
            gridColliders.Add(c);
        }
        ShapesListed();
    }

    // The grid's shapes were listed again: their array is sized and cleared, and the grid built anew.
    private void ShapesListed()
    {
        shapeCount = gridColliders.Count;
        if (shapes.Length < shapeCount) shapes = new PhysicsShape[Math.Max(shapeCount, shapes.Length * 2)];
        Array.Clear(shapes, 0, shapeCount);
        gridDirty = true;
    }

    /// <summary>
    /// Sorts in what changed, as the next step would, then compares the lists with a full sort
    /// of the bodies and colliders as they stand: null when they agree, else the first difference.
    /// </summary>
    internal string? CheckSorted()
    {
        if (categoriesDirty) RebuildCategories();
        else SortChanges();
        var dynamic = new List<RigidBody2D>();
        var kinematic = new List<RigidBody2D>();
        var still = new List<RigidBody2D>();
        foreach (var b in bodies)
            (b.bodyType == RigidBodyType2D.Dynamic ? dynamic : b.bodyType == RigidBodyType2D.Kinematic ? kinematic : still).Add(b);
        if (!dynamic.SequenceEqual(dynamicBodies)) return $"dynamic bodies: [{string.Join(", ", dynamicBodies)}], a full sort gives [{string.Join(", ", dynamic)}]";
        if (!kinematic.SequenceEqual(kinematicBodies)) return "kinematic bodies differ";
        if (!still.SequenceEqual(staticBodies)) return "static bodies differ";
        for (int i = 0; i < dynamic.Count; i++)
        {
            var b = dynamic[i];
            var circle = SweptCircle(b);
            if (states[i].body != b || b.stateIndex != i) return $"the state of {b} is not at {i}";
            if (states[i].circle != circle) return $"{b} sweeps {states[i].circle?.ToString() ?? "nothing"}, a full sort gives {circle?.ToString() ?? "nothing"}";
            if (states[i].hasRiders != b.colliders.Count > (circle != null ? 1 : 0)) return $"{b}'s riders differ";
        }
        var grid = new List<Collider2D>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body == null || c.body.bodyType != RigidBodyType2D.Dynamic) grid.Add(c);
        }
        if (!grid.SequenceEqual(gridColliders)) return $"grid shapes: [{string.Join(", ", gridColliders)}], a full sort gives [{string.Join(", ", grid)}]";
        if (shapeCount != grid.Count) return "shape count differs";
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int expected = grid.IndexOf(c);
            if (c.shapeIndex != expected) return $"{c} has shape index {c.shapeIndex}, a full sort gives {expected}";
        }
        return null;
    }

    // Here and below, a loop over every body, collider or contact of a step, run a few times a
    // turn (or once a step): optimised from its first run, it never stops a busy frame to
    // compile an optimised version of its loop halfway through, as a rarely run method does.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RebuildCategories()
    {
        categoriesDirty = false;
        shapeSetDirty = false;
        ridersSeen = false;
        for (int i = 0; i < statesToRefresh.Count; i++) statesToRefresh[i].refreshQueued = false;
        statesToRefresh.Clear();
        newBodies.Clear();
        int oldDynamic = dynamicBodies.Count;
        for (int i = 0; i < oldDynamic; i++) states[i].Park();
        dynamicBodies.Clear();
        kinematicBodies.Clear();
        staticBodies.Clear();
        gridColliders.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.registeredType = b.bodyType;
            b.freshState = false;
            b.stateIndex = -1;
            if (b.bodyType == RigidBodyType2D.Dynamic)
            {
                dynamicBodies.Add(b);
                if (states.Length < dynamicBodies.Count) Array.Resize(ref states, Math.Max(dynamicBodies.Count, states.Length * 2));
                states[dynamicBodies.Count - 1] = new BodyState(b, SweptCircle(b));
                b.stateIndex = dynamicBodies.Count - 1;
                ridersSeen |= states[b.stateIndex].hasRiders;
            }
            else
            {
                (b.bodyType == RigidBodyType2D.Kinematic ? kinematicBodies : staticBodies).Add(b);
                b.contacts.Clear();
            }
        }
        if (oldDynamic > dynamicBodies.Count) Array.Clear(states, dynamicBodies.Count, oldDynamic - dynamicBodies.Count);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.shapeIndex = -1;
            inGrid[i] = false;
            if (c.body != null && c.body.bodyType == RigidBodyType2D.Dynamic) continue;
            inGrid[i] = true;
            c.shapeIndex = gridColliders.Count;
            gridColliders.Add(c);
        }
        ShapesListed();
    }

    // ---- the step -----------------------------------------------------------------------

    /// <summary>Advances every body by one step of dt seconds.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        stepIndex++;
        int eventsBefore = stepEvents;
        try
        {
            StepBodies(dt);
        }
        catch (Exception e)
        {
            // A fault here is a bug of the world; the frame goes on and the log says so once.
            if (Log.FirstTime(ref warnedFault)) Log.Error($"The physics step failed: {e}");
        }
        LastStepEventCount = stepEvents - eventsBefore;
    }

    private void StepBodies(float dt)
    {
        // A body whose type was changed since is sorted again (dynamic and kinematic bodies are
        // checked as they are stepped, and take their new part from the next step).
        for (int i = 0; i < staticBodies.Count; i++)
            if (staticBodies[i].bodyType != RigidBodyType2D.Static) categoriesDirty = true;
        if (categoriesDirty) RebuildCategories();
        else SortChanges();

        SyncShapes(dt);
        if (gridDirty)
        {
            grid.Build(shapes, shapeCount, marginWanted);
            gridDirty = false;
        }

        movedTrigger = false;
        reachNeeded = 0;
        int count = dynamicBodies.Count;
        for (int i = 0; i < Math.Min(count, HintAhead); i++) Hint(ref states[i]);
        for (int i = 0; i < count; i++)
        {
            if (i + HintAhead < count) Hint(ref states[i + HintAhead]);
            ref var s = ref states[i];
            SyncDynamic(ref s, dt);
            MoveDynamic(ref s, dt);
        }
        if (reachNeeded > marginWanted)
        {
            // Circles reached beyond the grid's margin: widen it from the next step on.
            marginWanted = reachNeeded * 1.25;
            gridDirty = true;
        }
        for (int i = 0; i < kinematicBodies.Count; i++) MoveKinematic(kinematicBodies[i], dt);

        OverlapGridTriggers(dt);
        if (movedTrigger) OverlapMovedTriggers();
        EndTriggerContacts();
    }

    // How many bodies ahead of the one being stepped the memory of their objects is asked for:
    // far enough for it to arrive in time, near enough for it to stay in cache until used.
    private const int HintAhead = 8;

    /// <summary>
    /// Asks the processor to start loading a body's objects (the body, its object and transform,
    /// its circle's collider, object and transform). With many balls these lie far apart in memory
    /// and out of cache; loaded ahead, they are there when the step reaches the body instead of
    /// stalling it miss after miss. Only a hint: nothing is read, and a stale address is harmless.
    /// </summary>
    private static void Hint(ref BodyState s)
    {
        if (!Sse.IsSupported) return;
        Hint(s.body, 4);
        Hint(s.bodyObject, 2);
        Hint(s.bodyTransform, 2);
        Hint(s.circle, 3);
        Hint(s.circleObject, 2);
        Hint(s.circleTransform, 2);
    }

    /// <summary>Hints the first cache lines of an object (its reference is its address).</summary>
    private static unsafe void Hint(object? o, int lines)
    {
        if (o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }

    private void SyncDynamic(ref BodyState s, float dt)
    {
        var b = s.body;
        if (b.bodyType != RigidBodyType2D.Dynamic) categoriesDirty = true;
        var t = s.bodyTransform;
        var parent = t.Parent;
        s.parentPose = parent == null ? Pose.Identity : Pose.Of(parent);
        s.pose = s.parentPose.Child(t);
        var p = new Vector2(s.pose.position.X, s.pose.position.Y);
        if (!s.synced || p != s.writtenPosition)
        {
            s.px = p.X;
            s.py = p.Y;
        }
        if (!s.synced || b.velocity != s.writtenVelocity)
        {
            s.vx = b.velocity.X;
            s.vy = b.velocity.Y;
        }
        s.synced = true;
        float gs = b.gravityScale;
        if (gs != 0f)
        {
            Vector2 g = Gravity;
            s.vx += (double)g.X * gs * dt;
            s.vy += (double)g.Y * gs * dt;
        }
        if (b.forceX != 0 || b.forceY != 0 || b.impulseX != 0 || b.impulseY != 0)
        {
            double invMass = 1.0 / Math.Max(b.mass, 1e-4f);
            s.vx += (b.forceX * dt + b.impulseX) * invMass;
            s.vy += (b.forceY * dt + b.impulseY) * invMass;
            b.forceX = b.forceY = b.impulseX = b.impulseY = 0;
        }
        if (!double.IsFinite(s.px) || !double.IsFinite(s.py) || !double.IsFinite(s.vx) || !double.IsFinite(s.vy))
        {
            Log.Warning($"The body on '{b.Name}' had no finite position or velocity; it was stopped at the origin.");
            s.px = s.py = s.vx = s.vy = 0;
        }
    }

    private void SyncShapes(float dt)
    {
        for (int i = 0; i < shapeCount; i++)
        {
            var c = gridColliders[i];
            ref var s = ref shapes[i];
            var body = c.body;
            bool active = !c.IsDestroyed;
            double vx = 0, vy = 0;
            if (body != null && body.bodyType == RigidBodyType2D.Kinematic)
            {
                vx = body.velocity.X;
                vy = body.velocity.Y;
                body.forceX = body.forceY = body.impulseX = body.impulseY = 0;
            }
            var pose = Pose.Of(c.Transform);
            c.WorldShape(pose.position, pose.rotation, pose.scale, out double cx, out double cy, out double hx, out double hy);
            if (!double.IsFinite(cx) || !double.IsFinite(cy) || !double.IsFinite(hx) || !double.IsFinite(hy)) active = false;
            if (active != s.active || cx != s.cx || cy != s.cy || hx != s.hx || hy != s.hy || vx != s.vx || vy != s.vy || vx != 0 || vy != 0)
                gridDirty = true;
            s.collider = c;
            s.body = body;
            s.active = active;
            s.cx = cx;
            s.cy = cy;
            s.hx = hx;
            s.hy = hy;
            s.vx = vx;
            s.vy = vy;
            s.circle = c.IsCircle;
            s.trigger = c.isTrigger;
            s.layer = c.SceneObject.Layer & (LayerCount - 1);
            var m = c.sharedMaterial ?? body?.sharedMaterial ?? DefaultMaterial;
            s.bounciness = m.bounciness;
            s.friction = m.friction;
            double ex = cx + vx * dt, ey = cy + vy * dt;
            s.minX = Math.Min(cx, ex) - hx;
            s.maxX = Math.Max(cx, ex) + hx;
            s.minY = Math.Min(cy, ey) - hy;
            s.maxY = Math.Max(cy, ey) + hy;
        }
    }

    /// <summary>The body's swept circle: its first solid circle collider, else its first circle.</summary>
    private static CircleCollider2D? SweptCircle(RigidBody2D b)
    {
        CircleCollider2D? trigger = null;
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CircleCollider2D c) continue;
            if (!c.isTrigger) return c;
            trigger ??= c;
        }
        return trigger;
    }

    private void MoveDynamic(ref BodyState s, float dt)
    {
        var b = s.body;
        var circle = s.circle;
        if (circle != null && circle.isTrigger != s.sweptTrigger)
        {
            s.SetCircle(SweptCircle(b));
            circle = s.circle;
        }
        if (circle == null ? b.IsDestroyed : circle.IsDestroyed)
        {
            b.contacts.Clear();
            return;
        }
        if (circle != null)
        {
            var cp = PoseOf(circle, ref s);
            circle.WorldShape(cp.position, cp.rotation, cp.scale, out double cx, out double cy, out double r, out _);
            // The circle's centre relative to the body, taken from the transforms as they stand.
            double offX = cx - s.pose.position.X, offY = cy - s.pose.position.Y;
            cx = s.px + offX;
            cy = s.py + offY;
            SweepCircle(ref s, circle, ref cx, ref cy, r, dt);
            s.px = cx - offX;
            s.py = cy - offY;
            if (circle.isTrigger) movedTrigger = true;
        }
        else
        {
            b.contacts.Clear();
            s.px += s.vx * dt;
            s.py += s.vy * dt;
        }

        WriteBack(ref s);
        if (!s.hasRiders) return;

        // The body's other colliders ride along; they take part in trigger contacts only.
        var list = b.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == circle) continue;
            if (!c.isTrigger && Log.FirstTime(ref b.warnedShape))
            {
                Log.Warning($"The dynamic body on '{b.Name}' meets solid shapes through one circle collider only; its other colliders report trigger contacts.");
            }
            if (c.IsDestroyed) continue;
            var cp = PoseOf(c, ref s);
            c.WorldShape(cp.position, cp.rotation, cp.scale, out double x, out double y, out double hx, out double hy);
            OverlapGrid(c, x, y, hx, hy, c.IsCircle, c.isTrigger, false, dt);
            if (c.isTrigger) movedTrigger = true;
        }
    }

    /// <summary>A collider's pose after its body moved: composed from the body's where it sits on or just below it.</summary>
    private static Pose PoseOf(Collider2D c, ref BodyState s)
    {
        var o = c.SceneObject;
        if (ReferenceEquals(o, s.bodyObject)) return s.pose;
        if (ReferenceEquals(o.Parent, s.bodyObject)) return s.pose.Child(c.Transform);
        return Pose.Of(c.Transform);
    }

    private static void WriteBack(ref BodyState s)
    {
        var t = s.bodyTransform;
        var world = new Vector3((float)s.px, (float)s.py, s.pose.position.Z);
        t.LocalPosition = s.parentPose.Local(world);
        s.pose = s.parentPose.Child(t);
        s.writtenPosition = new Vector2(s.pose.position.X, s.pose.position.Y);
        var velocity = new Vector2((float)s.vx, (float)s.vy);
        s.body.velocity = velocity;
        s.writtenVelocity = velocity;
    }

    private void AddMoved(Collider2D c, double x, double y, double hx, double hy)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, moved.Length * 2);
        moved[movedCount] = new MovedShape
        {
            collider = c,
            body = c.body,
            cx = x,
            cy = y,
            hx = hx,
            hy = hy,
            circle = c.IsCircle,
            trigger = c.isTrigger,
            layer = c.SceneObject.Layer & (LayerCount - 1),
        };
        if (c.isTrigger) movedTriggers.Add(movedCount);
        movedCount++;
    }

    /// <summary>
    /// Moves a circle over the step: each segment runs to the earliest contact among the shapes
    /// near it, the velocity is reflected there, and the rest of the step goes on from that point.
    /// </summary>
    private void SweepCircle(ref BodyState state, CircleCollider2D col, ref double cx, ref double cy, double r, float dt)
    {
        var b = state.body;
        double vx = state.vx, vy = state.vy;
        double skin = ContactSkin;
        double touch = r + 2 * skin;
        bool trigger = col.isTrigger;
        uint mask = layerMasks[col.SceneObject.Layer & (LayerCount - 1)];
        var material = col.sharedMaterial ?? b.sharedMaterial ?? DefaultMaterial;
        double tNow = 0, left = dt;
        int contacts = 0;

        while (left > 0)
        {
            double ex = cx + vx * left, ey = cy + vy * left;
            double x0 = Math.Min(cx, ex) - touch, y0 = Math.Min(cy, ey) - touch;
            double x1 = Math.Max(cx, ex) + touch, y1 = Math.Max(cy, ey) + touch;
            // Within the grid's margin the cell under the centre lists every shape in reach;
            // a circle reaching further asks for the cells its whole segment covers.
            double ext = touch + (Math.Abs(vx) + Math.Abs(vy)) * left;
            if (ext > reachNeeded) reachNeeded = ext;
            int[] list;
            int first, n;
            if (ext <= grid.Margin)
            {
                grid.Cell(cx, cy, out first, out n);
                list = grid.Items;
            }
            else
            {
                first = 0;
                n = grid.Query(x0, y0, x1, y1, ref candidates);
                list = candidates;
            }
            double best = left;
            int hit = -1;
            double hnx = 0, hny = 0;
            int triggers = 0;
            bool pushed = false;
            for (int k = first; k < n; k++)
            {
                int j = list[k];
                ref var s = ref shapes[j];
                // Most shapes in the same cells are not near this segment at all.
                if (s.maxX < x0 || s.minX > x1 || s.maxY < y0 || s.minY > y1) continue;
                if (!s.active || (mask & (1u << s.layer)) == 0) continue;
                if (trigger || s.trigger)
                {
                    if (triggers == triggerCandidates.Length) Array.Resize(ref triggerCandidates, triggers * 2);
                    triggerCandidates[triggers++] = j;
                    continue;
                }
                double qx = cx - (s.cx + s.vx * tNow), qy = cy - (s.cy + s.vy * tNow);
                double rvx = vx - s.vx, rvy = vy - s.vy;
                var result = s.circle
                    ? Sweep.CircleCircle(qx, qy, rvx, rvy, s.hx, r, touch, best, out double t, out double nx, out double ny, out double push)
                    : Sweep.CircleBox(qx, qy, rvx, rvy, s.hx, s.hy, r, touch, best, out t, out nx, out ny, out push);
                if (result == SweepResult.None) continue;
                if (result == SweepResult.Overlap)
                {
                    // Something was put onto the circle (or the circle onto it): step out first.
                    cx += nx * push;
                    cy += ny * push;
                    Bounce(b, col, material, ref s, nx, ny, ref vx, ref vy, cx, cy, r);
                    pushed = true;
                    break;
                }
                if (hit < 0 || t < best)
                {
                    best = t;
                    hit = j;
                    hnx = nx;
                    hny = ny;
                }
            }
            if (pushed)
            {
                if (++contacts >= MaxContactsPerStep) break;
                continue;
            }

            // Triggers met on the way to the contact (or to the end of the step).
            for (int k = 0; k < triggers; k++)
            {
                ref var s = ref shapes[triggerCandidates[k]];
                double qx = cx - (s.cx + s.vx * tNow), qy = cy - (s.cy + s.vy * tNow);
                double rvx = vx - s.vx, rvy = vy - s.vy;
                bool touches = s.circle
                    ? Sweep.TouchesCircle(qx, qy, rvx, rvy, s.hx, r, best)
                    : Sweep.TouchesBox(qx, qy, rvx, rvy, s.hx, s.hy, r, best);
                if (touches && !SameOwner(col, s.collider)) NoteTrigger(col, s.collider);
            }

            cx += vx * best;
            cy += vy * best;
            tNow += best;
            left -= best;
            if (hit < 0) break;
            // Reflect about the exact normal at the true radius, then stand off by the skin so
            // that rounding the position to float never lets the shapes overlap.
            Bounce(b, col, material, ref shapes[hit], hnx, hny, ref vx, ref vy, cx, cy, r);
            cx += hnx * skin;
            cy += hny * skin;
            if (b.contacts.Count > 1) Separate(b, cx, cy, touch, tNow);
            if (++contacts >= MaxContactsPerStep) break; // waits out the rest of the step here
        }
        if (b.contacts.Count > 0) Separate(b, cx, cy, touch, tNow);
        state.vx = vx;
        state.vy = vy;
    }

    /// <summary>Reflects the velocity about the contact normal (when approaching) and notes the contact.</summary>
    private void Bounce(RigidBody2D b, Collider2D col, PhysicsMaterial2D material, ref PhysicsShape s,
        double nx, double ny, ref double vx, ref double vy, double cx, double cy, double r)
    {
        double rvx = vx - s.vx, rvy = vy - s.vy;
        double vn = rvx * nx + rvy * ny;
        if (vn < 0)
        {
            double e = Math.Max(material.bounciness, s.bounciness);
            double mu = Math.Sqrt(Math.Max(0.0, (double)material.friction * s.friction));
            double jn = -(1 + e) * vn;
            vx += jn * nx;
            vy += jn * ny;
            if (mu > 0)
            {
                double tx = -ny, ty = nx;
                double vt = rvx * tx + rvy * ty;
                double jt = Math.Clamp(-vt, -mu * jn, mu * jn);
                vx += jt * tx;
                vy += jt * ty;
            }
        }

        var contacts = b.contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].other != s.collider || contacts[i].own != col) continue;
            var c = contacts[i];
            c.nx = nx;
            c.ny = ny;
            contacts[i] = c;
            return; // still touching since the last contact: one contact, not a new one
        }
        contacts.Add(new SolidContact { own = col, other = s.collider, nx = nx, ny = ny });
        Queue(ContactKind.CollisionEnter, col, s.collider, nx, ny, cx - nx * r, cy - ny * r, rvx, rvy);
    }

    /// <summary>Ends the body's solid contacts whose shapes the circle has left.</summary>
    private void Separate(RigidBody2D b, double cx, double cy, double touch, double tNow)
    {
        var contacts = b.contacts;
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var c = contacts[i];
            var other = c.other;
            bool gone = other.world != this || other.shapeIndex < 0 || c.own.world != this;
            if (!gone)
            {
                ref var s = ref shapes[other.shapeIndex];
                if (s.active && !s.trigger && !c.own.isTrigger)
                {
                    double qx = cx - (s.cx + s.vx * tNow), qy = cy - (s.cy + s.vy * tNow);
                    double d = s.circle ? Math.Sqrt(qx * qx + qy * qy) - s.hx : Sweep.DistanceToBox(qx, qy, s.hx, s.hy);
                    if (d <= touch) continue;
                }
            }
            contacts.RemoveAt(i);
            Queue(ContactKind.CollisionExit, c.own, other, c.nx, c.ny, cx, cy, 0, 0);
        }
    }

    private void MoveKinematic(RigidBody2D b, float dt)
    {
        if (b.bodyType != RigidBodyType2D.Kinematic) categoriesDirty = true;
        b.contacts.Clear();
        Vector2 v = b.velocity;
        if (v == Vector2.Zero || b.IsDestroyed) return;
        var t = b.Transform;
        Vector3 p = t.Position;
        t.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
    }

    // ---- triggers -----------------------------------------------------------------------

    /// <summary>Trigger overlaps among static and kinematic shapes, at the end of the step.</summary>
    private void OverlapGridTriggers(float dt)
    {
        for (int i = 0; i < shapeCount; i++)
        {
            ref var s = ref shapes[i];
            if (!s.active || !s.trigger) continue;
            double x = s.cx + s.vx * dt, y = s.cy + s.vy * dt;
            OverlapGrid(s.collider, x, y, s.hx, s.hy, s.circle, true, true, dt);
        }
    }

    /// <summary>Notes the trigger overlaps of one shape with the grid's shapes at the end of the step.</summary>
    private void OverlapGrid(Collider2D own, double x, double y, double hx, double hy, bool circle, bool isTrigger, bool inGrid, float dt)
    {
        uint mask = layerMasks[own.SceneObject.Layer & (LayerCount - 1)];
        int n = grid.Query(x - hx, y - hy, x + hx, y + hy, ref candidates);
        for (int k = 0; k < n; k++)
        {
            ref var o = ref shapes[candidates[k]];
            if (!o.active || o.collider == own || (mask & (1u << o.layer)) == 0) continue;
            if (!isTrigger && !o.trigger) continue;
            // Between two shapes of the grid, a pair of triggers belongs to the one made first.
            if (inGrid && o.trigger && o.collider.serial < own.serial) continue;
            if (SameOwner(own, o.collider)) continue;
            double ox = o.cx + o.vx * dt, oy = o.cy + o.vy * dt;
            if (Sweep.Overlap(x, y, hx, hy, circle, ox, oy, o.hx, o.hy, o.circle)) NoteTrigger(own, o.collider);
        }
    }

    /// <summary>Trigger overlaps between the colliders of dynamic bodies, at the end of the step.</summary>
    private void OverlapMovedTriggers()
    {
        movedCount = 0;
        movedTriggers.Clear();
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            ref var state = ref states[i];
            var list = state.body.colliders;
            for (int k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.IsDestroyed) continue;
                var pose = PoseOf(c, ref state);
                c.WorldShape(pose.position, pose.rotation, pose.scale, out double x, out double y, out double hx, out double hy);
                AddMoved(c, x, y, hx, hy);
            }
        }
        for (int ti = 0; ti < movedTriggers.Count; ti++)
        {
            ref var a = ref moved[movedTriggers[ti]];
            uint mask = layerMasks[a.layer];
            for (int j = 0; j < movedCount; j++)
            {
                ref var o = ref moved[j];
                if (o.body == a.body || (mask & (1u << o.layer)) == 0) continue;
                if (o.trigger && o.collider.serial < a.collider.serial) continue;
                if (Sweep.Overlap(a.cx, a.cy, a.hx, a.hy, a.circle, o.cx, o.cy, o.hx, o.hy, o.circle))
                    NoteTrigger(a.collider, o.collider);
            }
        }
    }

    private static bool SameOwner(Collider2D a, Collider2D b) =>
        ReferenceEquals(a.SceneObject, b.SceneObject) || (a.body != null && a.body == b.body);

    /// <summary>Marks the pair as overlapping in this step; a new pair begins a trigger contact.</summary>
    private void NoteTrigger(Collider2D owner, Collider2D other)
    {
        var list = owner.triggerContacts ??= new List<TriggerContact>(4);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].other != other) continue;
            list[i] = new TriggerContact { other = other, step = stepIndex };
            return;
        }
        list.Add(new TriggerContact { other = other, step = stepIndex });
        if (!owner.tracked)
        {
            owner.tracked = true;
            triggerOwners.Add(owner);
        }
        Queue(ContactKind.TriggerEnter, owner, other, 0, 0, 0, 0, 0, 0);
    }

    /// <summary>Ends the trigger contacts not seen in this step.</summary>
    private void EndTriggerContacts()
    {
        for (int i = triggerOwners.Count - 1; i >= 0; i--)
        {
            var owner = triggerOwners[i];
            var list = owner.triggerContacts!;
            for (int j = list.Count - 1; j >= 0; j--)
            {
                if (list[j].step == stepIndex) continue;
                var other = list[j].other;
                list.RemoveAt(j);
                if (owner.world == this && other.world == this)
                    Queue(ContactKind.TriggerExit, owner, other, 0, 0, 0, 0, 0, 0);
            }
            if (list.Count == 0 || owner.world != this)
            {
                list.Clear();
                owner.tracked = false;
                triggerOwners[i] = triggerOwners[^1];
                triggerOwners.RemoveAt(triggerOwners.Count - 1);
            }
        }
    }

    // ---- contact delivery ---------------------------------------------------------------

    private void Queue(ContactKind kind, Collider2D a, Collider2D b, double nx, double ny, double px, double py, double rvx, double rvy)
    {
        stepEvents++;
        // A contact that no component of either side can hear is not handed out at all (a ball
        // leaving a brick, which no one listens for, was half of a volley's contacts).
        var hook = kind switch
        {
            ContactKind.CollisionEnter => ContactHooks.CollisionEnter,
            ContactKind.CollisionExit => ContactHooks.CollisionExit,
            ContactKind.TriggerEnter => ContactHooks.TriggerEnter,
            _ => ContactHooks.TriggerExit,
        };
        var heard = Heard(a, hook, Hearing.OwnA, Hearing.BodyA) | Heard(b, hook, Hearing.OwnB, Hearing.BodyB);
        if (heard == Hearing.None) return;
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = new ContactEvent
        {
            kind = kind,
            heard = heard,
            a = a,
            b = b,
            normal = new Vector2((float)nx, (float)ny),
            point = new Vector2((float)px, (float)py),
            relativeVelocity = new Vector2((float)rvx, (float)rvy),
        };
    }

    // Which of the objects a contact is handed to (the collider's, and its body's where that is
    // another) have a component with the call, as the contact happens: a ball's contact is
    // handed to its collider's object and not to its body's, which hears nothing.
    private static Hearing Heard(Collider2D c, ContactHooks hook, Hearing own, Hearing body)
    {
        var heard = Hearing.None;
        var o = c.owner;
        if (o != null && (o.ContactHooksHeard & hook) != 0) heard = own;
        var bodyObject = c.body?.owner;
        if (bodyObject != null && !ReferenceEquals(bodyObject, o) && (bodyObject.ContactHooksHeard & hook) != 0) heard |= body;
        return heard;
    }

    /// <summary>Hands the contacts of the last step to the components of both objects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DeliverContacts()
    {
        for (int i = 0; i < eventCount; i++)
        {
            if (!Sse.IsSupported) { }
            else if (eventCount - i > ContactHintFrom)
            {
                // Thousands of contacts (a volley hitting one row) read more than the cache holds:
                // the colliders of a contact a few ahead, then, each loaded by the time it is read,
                // their objects and bodies, the objects' parents and components, and the parents'
                // components (a listener on a collider's object often hands the contact up to them).
                HintColliders(ref events[i + 5 * ContactHintAhead]);
                HintOwners(ref events[i + 4 * ContactHintAhead]);
                HintParents(ref events[i + 3 * ContactHintAhead]);
                HintComponents(ref events[i + 2 * ContactHintAhead]);
                HintParentComponents(ref events[i + ContactHintAhead]);
            }
            else
            {
                // Fewer: the colliders a few ahead, then (loaded by then) their objects and bodies.
                if (i + 3 * HintAhead < eventCount) HintColliders(ref events[i + 3 * HintAhead]);
                if (i + 2 * HintAhead < eventCount) HintOwners(ref events[i + 2 * HintAhead]);
                if (i + HintAhead < eventCount) HintParents(ref events[i + HintAhead]);
            }
            var e = events[i];
            events[i] = default;
            switch (e.kind)
            {
                case ContactKind.CollisionEnter:
                case ContactKind.CollisionExit:
                {
                    bool enter = e.kind == ContactKind.CollisionEnter;
                    if (!Live(e.a) || !Live(e.b)) continue;
                    forA.collider = e.b;
                    forA.otherCollider = e.a;
                    forA.normal = e.normal;
                    forA.point = e.point;
                    forA.relativeVelocity = e.relativeVelocity;
                    int seen = runtime.PlayStateVersion;
                    SendCollision(e.a, forA, enter, e.heard & (Hearing.OwnA | Hearing.BodyA));
                    // Looked at again only where the first side's handlers may have taken either out of play.
                    if (runtime.PlayStateVersion != seen && (!Live(e.a) || !Live(e.b))) continue;
                    forB.collider = e.a;
                    forB.otherCollider = e.b;
                    forB.normal = -e.normal;
                    forB.point = e.point;
                    forB.relativeVelocity = -e.relativeVelocity;
                    SendCollision(e.b, forB, enter, e.heard & (Hearing.OwnB | Hearing.BodyB));
                    break;
                }
                default:
                {
                    bool enter = e.kind == ContactKind.TriggerEnter;
                    if (!Live(e.a) || !Live(e.b)) continue;
                    int seen = runtime.PlayStateVersion;
                    SendTrigger(e.a, e.b, enter, e.heard & (Hearing.OwnA | Hearing.BodyA));
                    if (runtime.PlayStateVersion != seen && (!Live(e.a) || !Live(e.b))) continue;
                    SendTrigger(e.b, e.a, enter, e.heard & (Hearing.OwnB | Hearing.BodyB));
                    break;
                }
            }
        }
        eventCount = 0;
    }

    private static void HintColliders(ref ContactEvent e)
    {
        Hint(e.a, 2);
        Hint(e.b, 2);
    }

    private static void HintOwners(ref ContactEvent e)
    {
        HintOwners(e.a, (e.heard & Hearing.BodyA) != 0);
        HintOwners(e.b, (e.heard & Hearing.BodyB) != 0);
    }

    // The collider's object, and its body where the contact is handed to the body's object.
    private static void HintOwners(Collider2D? c, bool body)
    {
        if (c == null) return;
        Hint(c.owner, 2);
        if (body) Hint(c.body, 1);
    }

    private static void HintParents(ref ContactEvent e)
    {
        HintParents(e.a, (e.heard & Hearing.BodyA) != 0);
        HintParents(e.b, (e.heard & Hearing.BodyB) != 0);
    }

    // Loaded by now: the parent of the collider's object (a contact reads whether it is shown
    // and not destroyed), and the body's object where the contact is handed to it.
    private static void HintParents(Collider2D? c, bool body)
    {
        if (c == null) return;
        Hint(c.owner?.Parent, 2);
        if (body) Hint(c.body?.owner, 2);
        Hint(c.owner?.ComponentArray, 1);
    }

    // How many contacts apart the stages of loading a contact's memory are: five stages, so that
    // the first is asked for far enough ahead of its use without crowding the cache.
    private const int ContactHintAhead = 4;
    // Contacts left to hand out from which the deeper stages pay (below, what they load is
    // mostly in cache already and the stages only cost).
    private const int ContactHintFrom = 256;

    // The deeper stages are first run by a volley bigger than any before it: optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintComponents(ref ContactEvent e)
    {
        HintComponents(e.a?.owner);
        HintComponents(e.b?.owner);
        Hint(e.a?.owner?.Parent?.ComponentArray, 1);
        Hint(e.b?.owner?.Parent?.ComponentArray, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintParentComponents(ref ContactEvent e)
    {
        HintComponents(e.a?.owner?.Parent);
        HintComponents(e.b?.owner?.Parent);
    }

    // The components of an object, which hear (or hand on) the contacts of its colliders.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintComponents(SceneObject? o)
    {
        if (o == null) return;
        var comps = o.ComponentArray;
        for (int i = 0; i < comps.Length; i++) Hint(comps[i], 2);
    }

    /// <summary>A collider takes part in contacts while it is in the world, enabled, shown and not destroyed.</summary>
    private bool Live(Collider2D c) => c.world == this && c.IsActiveAndEnabled && !c.IsDestroyed;


    private static void SendCollision(Collider2D c, Collision2D data, bool enter, Hearing heard)
    {
        var o = c.SceneObject;
        if ((heard & (Hearing.OwnA | Hearing.OwnB)) != 0)
        {
            if (enter) o.SendCollisionEnter(data);
            else o.SendCollisionExit(data);
        }
        if ((heard & (Hearing.BodyA | Hearing.BodyB)) == 0) return;
        var bodyObject = c.body?.SceneObject;
        if (bodyObject == null || ReferenceEquals(bodyObject, o) || !bodyObject.ActiveInHierarchy) return;
        if (enter) bodyObject.SendCollisionEnter(data);
        else bodyObject.SendCollisionExit(data);
    }

    private static void SendTrigger(Collider2D c, Collider2D other, bool enter, Hearing heard)
    {
        var o = c.SceneObject;
        if ((heard & (Hearing.OwnA | Hearing.OwnB)) != 0)
        {
            if (enter) o.SendTriggerEnter(other);
            else o.SendTriggerExit(other);
        }
        if ((heard & (Hearing.BodyA | Hearing.BodyB)) == 0) return;
        var bodyObject = c.body?.SceneObject;
        if (bodyObject == null || ReferenceEquals(bodyObject, o) || !bodyObject.ActiveInHierarchy) return;
        if (enter) bodyObject.SendTriggerEnter(other);
        else bodyObject.SendTriggerExit(other);
    }

    [Flags]
    private enum Hearing : byte { None = 0, OwnA = 1, BodyA = 2, OwnB = 4, BodyB = 8 }

    private enum ContactKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    private struct ContactEvent
    {
        public ContactKind kind;
        public Hearing heard;
        public Collider2D a, b;
        public Vector2 normal, point, relativeVelocity;
    }

    /// <summary>
    /// A dynamic body as the step sees it, kept in one dense array so the step reads little of
    /// the body's own object: its objects, the circle swept for it, and its position and velocity
    /// in double precision (parked on the body while the world sorts its bodies again).
    /// </summary>
    private struct BodyState
    {
        public RigidBody2D body;
        public SceneObject bodyObject;
        public Transform bodyTransform;
        // The circle swept for the body (its first solid circle, else its first circle), and its objects.
        public CircleCollider2D? circle;
        public SceneObject? circleObject;
        public Transform? circleTransform;
        public bool sweptTrigger, hasRiders;
        public bool synced;
        public int registration;
        public double px, py, vx, vy;
        public Vector2 writtenPosition, writtenVelocity;
        public Pose pose, parentPose;

        public BodyState(RigidBody2D b, CircleCollider2D? swept)
        {
            body = b;
            bodyObject = b.SceneObject;
            bodyTransform = bodyObject.Transform;
            SetCircle(swept);
            hasRiders = b.colliders.Count > (swept != null ? 1 : 0);
            registration = b.registration;
            synced = b.synced;
            px = b.px;
            py = b.py;
            vx = b.vx;
            vy = b.vy;
            writtenPosition = b.writtenPosition;
            writtenVelocity = b.writtenVelocity;
            pose = parentPose = Pose.Identity;
        }

        public void SetCircle(CircleCollider2D? c)
        {
            circle = c;
            circleObject = c?.SceneObject;
            circleTransform = circleObject?.Transform;
            sweptTrigger = c != null && c.isTrigger;
        }

        /// <summary>Hands the state back to the body, unless it left the world (and maybe came back) since.</summary>
        public readonly void Park()
        {
            var b = body;
            if (b == null || b.registration != registration) return;
            b.synced = synced;
            b.px = px;
            b.py = py;
            b.vx = vx;
            b.vy = vy;
            b.writtenPosition = writtenPosition;
            b.writtenVelocity = writtenVelocity;
        }
    }

    private struct MovedShape
    {
        public Collider2D collider;
        public RigidBody2D? body;
        public double cx, cy, hx, hy;
        public bool circle, trigger;
        public int layer;
    }
}
