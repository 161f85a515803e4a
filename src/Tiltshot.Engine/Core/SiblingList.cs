using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

/// <summary>
/// The children of an object (or the roots of a scene) in their order. Each object knows its
/// place, so taking one out leaves a gap instead of searching and shifting the list; the gaps
/// close, in one pass that keeps the order, the next time the list is read. A volley of balls
/// leaving one parent in one frame costs one pass, not one per ball.
/// A struct held in its object's (or runtime's) own field, never copied: asking an object for
/// its children, as showing or hiding a tree does for every object, reads the object alone.
/// </summary>
internal struct SiblingList
{
    private readonly List<SceneObject> items;
    private int gaps;
    // items.Count, kept here: most objects have no children, and the answer comes without
    // reading the list itself.
    private int size;

    public SiblingList() : this(0) { }

    public SiblingList(int capacity) => items = new List<SceneObject>(capacity);

    /// <summary>The members, gaps not counted (it closes none).</summary>
    public int Count => size - gaps;

    public SceneObject this[int index]
    {
        get
        {
            Close();
            return items[index];
        }
    }

    /// <summary>The list with its gaps closed.</summary>
    public IReadOnlyList<SceneObject> Items
    {
        get
        {
            Close();
            return items;
        }
    }

    public void EnsureCapacity(int count) => items.EnsureCapacity(count);

    public void Add(SceneObject o)
    {
        // Gaps count against the room made ahead: close them rather than grow the list.
        if (gaps > 0 && items.Count == items.Capacity) Close();
        o.siblingSlot = items.Count;
        items.Add(o);
        size = items.Count;
        o.runtime.StructureChanged();
    }

    public void Remove(SceneObject o)
    {
        int i = o.siblingSlot;
        if ((uint)i >= (uint)items.Count || items[i] != o) return;
        o.siblingSlot = -1;
        o.runtime.StructureChanged();
        if (i == items.Count - 1)
        {
            items.RemoveAt(i);
            size = items.Count;
        }
        else
        {
            items[i] = null!;
            gaps++;
        }
    }

    public int IndexOf(SceneObject o)
    {
        Close();
        int i = o.siblingSlot;
        return (uint)i < (uint)items.Count && items[i] == o ? i : -1;
    }

    /// <summary>Moves a member to the index (clamped), the others keeping their order.</summary>
    public void Move(SceneObject o, int index)
    {
        Close();
        int from = IndexOf(o);
        if (from < 0) return;
        items.RemoveAt(from);
        items.Insert(Math.Clamp(index, 0, items.Count), o);
        o.runtime.StructureChanged();
        for (int i = 0; i < items.Count; i++) items[i].siblingSlot = i;
    }

    // Optimised from its first run: it runs when a volley's balls have left, over all of them,
    // and would otherwise compile its loop's optimised version in the middle of that frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Close()
    {
        if (gaps == 0) return;
        gaps = 0;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var o = items[r];
            if (o == null) continue;
            o.siblingSlot = w;
            items[w++] = o;
        }
        items.RemoveRange(w, items.Count - w);
        size = items.Count;
    }
}
