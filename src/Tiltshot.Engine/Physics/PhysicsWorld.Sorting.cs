using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

// The lists the step walks, sorted from the world's bodies and colliders: dynamic bodies with
// their dense states, kinematic and static bodies, and the shapes of the grid; changes sorted
// in piece by piece, or everything sorted again in full.
public sealed partial class PhysicsWorld
{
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

    private readonly List<RigidBody2D> dynamicBodies = new();
    // The step's view of each dynamic body, in step order (dynamicBodies[i] is states[i].body).
    private BodyState[] states = new BodyState[64];
    private readonly List<RigidBody2D> kinematicBodies = new();
    private readonly List<RigidBody2D> staticBodies = new();
    private readonly List<Collider2D> gridColliders = new();
    private PhysicsShape[] shapes = new PhysicsShape[64];
    private int shapeCount;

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
        if (statesToRefresh.Count > 0) RefreshStates();
        if (shapeSetDirty) ListGridShapes();
    }

    // The states of the dynamic bodies that joined or whose colliders changed are made or have
    // their swept circle chosen again.
    private void RefreshStates()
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

    // The grid's shapes are listed again, in collider order, from their flags.
    private void ListGridShapes()
    {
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

    // Here and in the hand-out of contacts, a loop over every body, collider or contact of a
    // step, run a few times a turn (or once a step): optimised from its first run, it never
    // stops a busy frame to compile an optimised version of its loop halfway through, as a
    // rarely run method does.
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
}
