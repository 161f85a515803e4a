using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tiltshot.Engine;

// The contacts of a step, queued as they happen and handed to the components of both sides after it.
public sealed partial class PhysicsWorld
{
    private ContactEvent[] events = new ContactEvent[64];
    private int eventCount;
    private int stepEvents; // contacts met, handed out or not
    // What each side of a solid contact is handed; listeners read it inside the callback only, so
    // one pair serves every contact (a contact per object of its own touched thousands of objects
    // when a volley hit one brick in one step).
    private readonly Collision2D forA = new(), forB = new();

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
}
