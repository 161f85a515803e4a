namespace Tiltshot.Engine;

/// <summary>
/// A list of references for the world's lists of colliders. The items sit in a struct, so
/// storing a circle into a list of colliders is a plain write: an array of an unsealed class
/// checks the stored object's type at every store (a call into the runtime), and showing or
/// parking every ball of a volley stores several per ball.
/// </summary>
internal sealed class RefList<T> where T : class
{
    private struct Entry
    {
        public T value;
    }

    private Entry[] items;
    private int count;

    public RefList(int capacity = 4) => items = new Entry[Math.Max(capacity, 1)];

    public int Count => count;
    /// <summary>The array the items sit in, for hints only.</summary>
    internal object Backing => items;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index].value;
        }
        set
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            items[index].value = value;
        }
    }

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++].value = item;
    }

    /// <summary>Removes the item at the index; those after it move up one place.</summary>
    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        count--;
        if (index < count) Array.Copy(items, index + 1, items, index, count - index);
        items[count].value = null!;
    }

    /// <summary>Removes the first occurrence of the item; false when it is not there.</summary>
    public bool Remove(T item)
    {
        for (int i = 0; i < count; i++)
        {
            if (!ReferenceEquals(items[i].value, item)) continue;
            RemoveAt(i);
            return true;
        }
        return false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    public void EnsureCapacity(int capacity)
    {
        if (items.Length < capacity) Array.Resize(ref items, capacity);
    }
}
