using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The contacts of one step as the step meets them: collision begins and ends and trigger begins
/// and ends, each kind in an array of its own in the order met, and the order of all of them
/// across the four, so that they are handed out as they happened. Kept until the next step;
/// those no one listens for only where asked (KeepUnheard).
/// </summary>
internal sealed class ContactEvents
{
    /// <summary>The four kinds of contact, as Order names them.</summary>
    public enum Kind : byte { CollisionBegin, CollisionEnd, TriggerBegin, TriggerEnd }

    private CollisionEvent[] begins = new CollisionEvent[64];
    private CollisionEvent[] ends = new CollisionEvent[64];
    private TriggerEvent[] triggerBegins = new TriggerEvent[16];
    private TriggerEvent[] triggerEnds = new TriggerEvent[16];
    private Kind[] order = new Kind[64];
    private int beginCount, endCount, triggerBeginCount, triggerEndCount, count, unheard;

    /// <summary>Contacts of every kind met since the last Clear, kept or not.</summary>
    public int Count => count + unheard;

    /// <summary>
    /// Whether contacts that no component of either side listens for are kept too. Otherwise
    /// they are only counted: a ball leaving a brick, which no one listens for, is half of a
    /// volley's contacts, and keeping them costs the busiest frame several per cent.
    /// </summary>
    public bool KeepUnheard { get; set; }

    public ReadOnlySpan<CollisionEvent> CollisionBegins => new(begins, 0, beginCount);
    public ReadOnlySpan<CollisionEvent> CollisionEnds => new(ends, 0, endCount);
    public ReadOnlySpan<TriggerEvent> TriggerBegins => new(triggerBegins, 0, triggerBeginCount);
    public ReadOnlySpan<TriggerEvent> TriggerEnds => new(triggerEnds, 0, triggerEndCount);

    /// <summary>The kind of each contact in the order noted; the n-th of a kind is the n-th of its array.</summary>
    public ReadOnlySpan<Kind> Order => new(order, 0, count);

    /// <summary>Sizes every array for this many contacts (of all kinds together), keeping those noted.</summary>
    public void Reserve(int capacity)
    {
        if (begins.Length < capacity) Array.Resize(ref begins, capacity);
        if (ends.Length < capacity) Array.Resize(ref ends, capacity);
        if (triggerBegins.Length < capacity) Array.Resize(ref triggerBegins, capacity);
        if (triggerEnds.Length < capacity) Array.Resize(ref triggerEnds, capacity);
        if (order.Length < capacity) Array.Resize(ref order, capacity);
    }

    /// <summary>Forgets the contacts noted (and the colliders they hold).</summary>
    public void Clear()
    {
        Array.Clear(begins, 0, beginCount);
        Array.Clear(ends, 0, endCount);
        Array.Clear(triggerBegins, 0, triggerBeginCount);
        Array.Clear(triggerEnds, 0, triggerEndCount);
        beginCount = endCount = triggerBeginCount = triggerEndCount = count = unheard = 0;
    }

    public void CollisionBegin(Collider2D a, Collider2D b, double nx, double ny, double px, double py, double rvx, double rvy)
    {
        var heard = Heard(a, b, ContactHooks.CollisionEnter);
        if (heard == ContactHearing.None && !KeepUnheard)
        {
            unheard++;
            return;
        }
        if (beginCount == begins.Length) Array.Resize(ref begins, begins.Length * 2);
        begins[beginCount++] = new CollisionEvent(a, b, new Vector2((float)nx, (float)ny),
            new Vector2((float)px, (float)py), new Vector2((float)rvx, (float)rvy), heard);
        Noted(Kind.CollisionBegin);
    }

    public void CollisionEnd(Collider2D a, Collider2D b, double nx, double ny, double px, double py)
    {
        var heard = Heard(a, b, ContactHooks.CollisionExit);
        if (heard == ContactHearing.None && !KeepUnheard)
        {
            unheard++;
            return;
        }
        if (endCount == ends.Length) Array.Resize(ref ends, ends.Length * 2);
        ends[endCount++] = new CollisionEvent(a, b, new Vector2((float)nx, (float)ny),
            new Vector2((float)px, (float)py), new Vector2(0f, 0f), heard);
        Noted(Kind.CollisionEnd);
    }

    public void TriggerBegin(Collider2D a, Collider2D b)
    {
        var heard = Heard(a, b, ContactHooks.TriggerEnter);
        if (heard == ContactHearing.None && !KeepUnheard)
        {
            unheard++;
            return;
        }
        if (triggerBeginCount == triggerBegins.Length) Array.Resize(ref triggerBegins, triggerBegins.Length * 2);
        triggerBegins[triggerBeginCount++] = new TriggerEvent(a, b, heard);
        Noted(Kind.TriggerBegin);
    }

    public void TriggerEnd(Collider2D a, Collider2D b)
    {
        var heard = Heard(a, b, ContactHooks.TriggerExit);
        if (heard == ContactHearing.None && !KeepUnheard)
        {
            unheard++;
            return;
        }
        if (triggerEndCount == triggerEnds.Length) Array.Resize(ref triggerEnds, triggerEnds.Length * 2);
        triggerEnds[triggerEndCount++] = new TriggerEvent(a, b, heard);
        Noted(Kind.TriggerEnd);
    }

    private void Noted(Kind kind)
    {
        if (count == order.Length) Array.Resize(ref order, order.Length * 2);
        order[count++] = kind;
    }

    // Who hears a contact is settled as it happens; a contact kept though no one hears it is
    // passed over by the hand-out without touching either side.
    private static ContactHearing Heard(Collider2D a, Collider2D b, ContactHooks hook) =>
        Heard(a, hook, ContactHearing.OwnA, ContactHearing.BodyA) | Heard(b, hook, ContactHearing.OwnB, ContactHearing.BodyB);

    // Which of the objects a contact is handed to (the collider's, and its body's where that is
    // another) have a component with the call, as the contact happens: a ball's contact is
    // handed to its collider's object and not to its body's, which hears nothing.
    private static ContactHearing Heard(Collider2D c, ContactHooks hook, ContactHearing own, ContactHearing body)
    {
        var heard = ContactHearing.None;
        var o = c.owner;
        if (o != null && (o.ContactHooksHeard & hook) != 0) heard = own;
        var bodyObject = c.body?.owner;
        if (bodyObject != null && !ReferenceEquals(bodyObject, o) && (bodyObject.ContactHooksHeard & hook) != 0) heard |= body;
        return heard;
    }
}
