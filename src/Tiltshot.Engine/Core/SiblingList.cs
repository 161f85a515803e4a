using System.Collections;
using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

/// <summary>
/// The children of an object (or the roots of a scene) in their order. Each object knows its
/// place, so taking one out leaves a gap instead of searching and shifting the list; the gaps
/// close, in one pass that keeps the order, the next time the list is read. A volley of balls
/// leaving one parent in one frame costs one pass, not one per ball.
/// A struct held in its object's (or runtime's) own field, never copied: asking an object for
/// its children, as showing or hiding a tree does for every object, reads the object and the
/// array alone (a pool asks for both ahead of showing a kept tree).
/// </summary>
internal struct SiblingList
{
    private SceneObject?[] items;
    // Slots used, gaps included.
    private int size;
    private int gaps;
    // The members as a read-only list, made when first asked for (most objects never are).
    private View? view;

    public SiblingList() => items = [];

    /// <summary>The members, gaps not counted (it closes none).</summary>
    public readonly int Count => size - gaps;

    public SceneObject this[int index]
    {
        get
        {
            Close();
            if ((uint)index >= (uint)size) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    /// <summary>The array the members sit in (gaps included), for hints only.</summary>
    internal readonly SceneObject?[] Array => items;

    /// <summary>The members as a read-only list that reads them as they stand (the owner's list, through the owner).</summary>
    public IReadOnlyList<SceneObject> ItemsOf(ISiblingOwner owner) => view ??= new View(owner);

    public void EnsureCapacity(int count)
    {
        if (items.Length < count) Grow(count);
    }

    public void Add(SceneObject o)
    {
        // Gaps count against the room made ahead: close them rather than grow the list.
        if (gaps > 0 && size == items.Length) Close();
        if (size == items.Length) Grow(size + 1);
        o.siblingSlot = size;
        items[size++] = o;
        o.runtime.StructureChanged();
    }

    public void Remove(SceneObject o)
    {
        int i = o.siblingSlot;
        if ((uint)i >= (uint)size || items[i] != o) return;
        o.siblingSlot = -1;
        o.runtime.StructureChanged();
        items[i] = null;
        if (i == size - 1) size--;
        else gaps++;
    }

    public int IndexOf(SceneObject o)
    {
        Close();
        int i = o.siblingSlot;
        return (uint)i < (uint)size && items[i] == o ? i : -1;
    }

    /// <summary>Moves a member to the index (clamped), the others keeping their order.</summary>
    public void Move(SceneObject o, int index)
    {
        Close();
        int from = IndexOf(o);
        if (from < 0) return;
        int to = Math.Clamp(index, 0, size - 1);
        if (from < to) System.Array.Copy(items, from + 1, items, from, to - from);
        else if (to < from) System.Array.Copy(items, to, items, to + 1, from - to);
        items[to] = o;
        o.runtime.StructureChanged();
        for (int i = 0; i < size; i++) items[i]!.siblingSlot = i;
    }

    private void Grow(int count)
    {
        var bigger = new SceneObject?[Math.Max(count, Math.Max(4, items.Length * 2))];
        System.Array.Copy(items, bigger, size);
        items = bigger;
    }

    // Optimised from its first run: it runs when a volley's balls have left, over all of them,
    // and would otherwise compile its loop's optimised version in the middle of that frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Close()
    {
        if (gaps == 0) return;
        gaps = 0;
        int w = 0;
        for (int r = 0; r < size; r++)
        {
            var o = items[r];
            if (o == null) continue;
            o.siblingSlot = w;
            items[w++] = o;
        }
        System.Array.Clear(items, w, size - w);
        size = w;
    }

    // What ItemsOf hands out: the owner's members as they stand whenever it is read.
    private sealed class View(ISiblingOwner owner) : IReadOnlyList<SceneObject>
    {
        public int Count => owner.Siblings.Count;

        public SceneObject this[int index] => owner.Siblings[index];

        public IEnumerator<SceneObject> GetEnumerator()
        {
            for (int i = 0; i < owner.Siblings.Count; i++) yield return owner.Siblings[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>Holds a <see cref="SiblingList"/>: an object its children, the runtime its roots.</summary>
internal interface ISiblingOwner
{
    ref SiblingList Siblings { get; }
}
