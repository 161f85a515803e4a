using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tiltshot.Engine;

/// <summary>
/// Hands the contacts of a step to the components of both sides, in the order the step met
/// them: the one reader of the world's contact events. A contact is handed to each side's
/// collider's object and to its body's object where that is another, as far as a component
/// there listened when the contact was noted; a side taken out of play since (hidden, disabled,
/// destroyed), by then or by the other side's handler, hears nothing.
/// </summary>
internal sealed class ContactDelivery
{
    private readonly PhysicsWorld world;
    private readonly Runtime runtime;
    // What each side of a solid contact is handed; listeners read it inside the callback only, so
    // one pair serves every contact (a contact per object of its own touched thousands of objects
    // when a volley hit one brick in one step).
    private readonly Collision2D forA = new(), forB = new();

    public ContactDelivery(PhysicsWorld world, Runtime runtime)
    {
        this.world = world;
        this.runtime = runtime;
    }

    /// <summary>Hands out every contact of the events, walking their order across the four kinds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Deliver(ContactEvents events)
    {
        var order = events.Order;
        var begins = events.CollisionBegins;
        var ends = events.CollisionEnds;
        var triggerBegins = events.TriggerBegins;
        var triggerEnds = events.TriggerEnds;
        int begin = 0, end = 0, triggerBegin = 0, triggerEnd = 0;
        for (int i = 0; i < order.Length; i++)
        {
            switch (order[i])
            {
                case ContactEvents.Kind.CollisionBegin: Collision(begins, begin++, true); break;
                case ContactEvents.Kind.CollisionEnd: Collision(ends, end++, false); break;
                case ContactEvents.Kind.TriggerBegin: Trigger(triggerBegins, triggerBegin++, true); break;
                default: Trigger(triggerEnds, triggerEnd++, false); break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collision(ReadOnlySpan<CollisionEvent> list, int i, bool enter)
    {
        HintAhead(list, i);
        ref readonly var e = ref list[i];
        var heard = e.heard;
        if (heard == ContactHearing.None) return;
        var a = e.colliderA;
        var b = e.colliderB;
        if (!Live(a) || !Live(b)) return;
        forA.collider = b;
        forA.otherCollider = a;
        forA.normal = e.normal;
        forA.point = e.point;
        forA.relativeVelocity = e.relativeVelocity;
        int seen = runtime.PlayStateVersion;
        SendCollision(a, forA, enter, heard & (ContactHearing.OwnA | ContactHearing.BodyA));
        // Looked at again only where the first side's handlers may have taken either out of play.
        if (runtime.PlayStateVersion != seen && (!Live(a) || !Live(b))) return;
        forB.collider = a;
        forB.otherCollider = b;
        forB.normal = -e.normal;
        forB.point = e.point;
        forB.relativeVelocity = -e.relativeVelocity;
        SendCollision(b, forB, enter, heard & (ContactHearing.OwnB | ContactHearing.BodyB));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Trigger(ReadOnlySpan<TriggerEvent> list, int i, bool enter)
    {
        HintAhead(list, i);
        ref readonly var e = ref list[i];
        var heard = e.heard;
        if (heard == ContactHearing.None) return;
        var a = e.colliderA;
        var b = e.colliderB;
        if (!Live(a) || !Live(b)) return;
        int seen = runtime.PlayStateVersion;
        SendTrigger(a, b, enter, heard & (ContactHearing.OwnA | ContactHearing.BodyA));
        if (runtime.PlayStateVersion != seen && (!Live(a) || !Live(b))) return;
        SendTrigger(b, a, enter, heard & (ContactHearing.OwnB | ContactHearing.BodyB));
    }

    /// <summary>A collider takes part in contacts while it is in the world, enabled, shown and not destroyed.</summary>
    private bool Live(Collider2D c) => c.world == world && c.IsActiveAndEnabled && !c.IsDestroyed;

    private static void SendCollision(Collider2D c, Collision2D data, bool enter, ContactHearing heard)
    {
        var o = c.SceneObject;
        if ((heard & (ContactHearing.OwnA | ContactHearing.OwnB)) != 0)
        {
            if (enter) o.SendCollisionEnter(data);
            else o.SendCollisionExit(data);
        }
        if ((heard & (ContactHearing.BodyA | ContactHearing.BodyB)) == 0) return;
        var bodyObject = c.body?.SceneObject;
        if (bodyObject == null || ReferenceEquals(bodyObject, o) || !bodyObject.ActiveInHierarchy) return;
        if (enter) bodyObject.SendCollisionEnter(data);
        else bodyObject.SendCollisionExit(data);
    }

    private static void SendTrigger(Collider2D c, Collider2D other, bool enter, ContactHearing heard)
    {
        var o = c.SceneObject;
        if ((heard & (ContactHearing.OwnA | ContactHearing.OwnB)) != 0)
        {
            if (enter) o.SendTriggerEnter(other);
            else o.SendTriggerExit(other);
        }
        if ((heard & (ContactHearing.BodyA | ContactHearing.BodyB)) == 0) return;
        var bodyObject = c.body?.SceneObject;
        if (bodyObject == null || ReferenceEquals(bodyObject, o) || !bodyObject.ActiveInHierarchy) return;
        if (enter) bodyObject.SendTriggerEnter(other);
        else bodyObject.SendTriggerExit(other);
    }

    // ---- loading ahead ----
    // Thousands of contacts (a volley hitting one row) read more than the cache holds: while one
    // contact is handed out, the memory of those a few ahead of it in its list is asked for in
    // stages, each loaded by the time the next stage reads it. Contacts no one hears are passed
    // over and load nothing.

    // How many contacts apart the stages of loading a contact's memory are: five stages, so that
    // the first is asked for far enough ahead of its use without crowding the cache.
    private const int ContactHintAhead = 4;
    // Contacts left to hand out from which the deeper stages pay (below, what they load is
    // mostly in cache already and the stages only cost).
    private const int ContactHintFrom = 256;
    // Below that, the stages' distance, as for the step's bodies.
    private const int NearHintAhead = 8;

    // Both kinds of event alike: a struct type argument gets code of its own, with no boxing.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintAhead<T>(ReadOnlySpan<T> list, int i) where T : struct, IContactPair
    {
        if (!Sse.IsSupported) return;
        if (list.Length - i > ContactHintFrom)
        {
            // The colliders of a contact a few ahead, then their objects and bodies, the objects'
            // parents and components, and the parents' components (a listener on a collider's
            // object often hands the contact up to them).
            HintColliders(in list[i + 5 * ContactHintAhead]);
            HintOwners(in list[i + 4 * ContactHintAhead]);
            HintParents(in list[i + 3 * ContactHintAhead]);
            HintComponents(in list[i + 2 * ContactHintAhead]);
            HintParentComponents(in list[i + ContactHintAhead]);
        }
        else
        {
            // Fewer: the colliders a few ahead, then (loaded by then) their objects and bodies.
            if (i + 3 * NearHintAhead < list.Length) HintColliders(in list[i + 3 * NearHintAhead]);
            if (i + 2 * NearHintAhead < list.Length) HintOwners(in list[i + 2 * NearHintAhead]);
            if (i + NearHintAhead < list.Length) HintParents(in list[i + NearHintAhead]);
        }
    }

    private static void HintColliders<T>(in T e) where T : struct, IContactPair => HintColliders(e.A, e.B, e.Heard);
    private static void HintOwners<T>(in T e) where T : struct, IContactPair => HintOwners(e.A, e.B, e.Heard);
    private static void HintParents<T>(in T e) where T : struct, IContactPair => HintParents(e.A, e.B, e.Heard);
    private static void HintComponents<T>(in T e) where T : struct, IContactPair => HintComponents(e.A, e.B, e.Heard);
    private static void HintParentComponents<T>(in T e) where T : struct, IContactPair => HintParentComponents(e.A, e.B, e.Heard);

    private static void HintColliders(Collider2D? a, Collider2D? b, ContactHearing heard)
    {
        if (heard == ContactHearing.None) return;
        Prefetch.Lines(a, 2);
        Prefetch.Lines(b, 2);
    }

    private static void HintOwners(Collider2D? a, Collider2D? b, ContactHearing heard)
    {
        if (heard == ContactHearing.None) return;
        HintOwners(a, (heard & ContactHearing.BodyA) != 0);
        HintOwners(b, (heard & ContactHearing.BodyB) != 0);
    }

    // The collider's object, and its body where the contact is handed to the body's object.
    private static void HintOwners(Collider2D? c, bool body)
    {
        if (c == null) return;
        Prefetch.Lines(c.owner, 2);
        if (body) Prefetch.Lines(c.body, 1);
    }

    private static void HintParents(Collider2D? a, Collider2D? b, ContactHearing heard)
    {
        if (heard == ContactHearing.None) return;
        HintParents(a, (heard & ContactHearing.BodyA) != 0);
        HintParents(b, (heard & ContactHearing.BodyB) != 0);
    }

    // Loaded by now: the parent of the collider's object (a contact reads whether it is shown
    // and not destroyed), and the body's object where the contact is handed to it.
    private static void HintParents(Collider2D? c, bool body)
    {
        if (c == null) return;
        Prefetch.Lines(c.owner?.Parent, 2);
        if (body) Prefetch.Lines(c.body?.owner, 2);
        Prefetch.Lines(c.owner?.ComponentArray, 1);
    }

    // The deeper stages are first run by a volley bigger than any before it: optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintComponents(Collider2D? a, Collider2D? b, ContactHearing heard)
    {
        if (heard == ContactHearing.None) return;
        HintComponents(a?.owner);
        HintComponents(b?.owner);
        Prefetch.Lines(a?.owner?.Parent?.ComponentArray, 1);
        Prefetch.Lines(b?.owner?.Parent?.ComponentArray, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintParentComponents(Collider2D? a, Collider2D? b, ContactHearing heard)
    {
        if (heard == ContactHearing.None) return;
        HintComponents(a?.owner?.Parent);
        HintComponents(b?.owner?.Parent);
    }

    // The components of an object, which hear (or hand on) the contacts of its colliders.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HintComponents(SceneObject? o)
    {
        if (o == null) return;
        var comps = o.ComponentArray;
        for (int i = 0; i < comps.Length; i++) Prefetch.Lines(comps[i], 2);
    }
}
