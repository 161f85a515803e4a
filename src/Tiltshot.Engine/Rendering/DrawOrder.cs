namespace Tiltshot.Engine;

/// <summary>Where a sprite or a world text falls among the others in every camera.</summary>
internal struct DrawKey
{
    public int order;
    public float z;
    /// <summary>Place in the scene walk (depth first, components in order); also the index of the gathered entry.</summary>
    public int sequence;
}

/// <summary>
/// The world's drawing order: sorting order first; then the farther from the camera (larger z)
/// first; then scene order. A merge sort: stable, O(n log n) at worst, one pass over input that
/// is already in order (the usual case from one frame to the next), into a scratch array the
/// caller keeps, so it allocates nothing.
/// </summary>
internal static class DrawOrder
{
    public static bool Before(in DrawKey a, in DrawKey b)
    {
        if (a.order != b.order) return a.order < b.order;
        if (a.z != b.z) return a.z > b.z;
        return a.sequence < b.sequence;
    }

    /// <summary>Sorts the keys; the scratch is at least as long.</summary>
    public static void Sort(Span<DrawKey> keys, Span<DrawKey> scratch)
    {
        if (keys.Length < 2) return;
        if (InOrder(keys)) return;
        SortRange(keys, scratch[..keys.Length]);
    }

    private static bool InOrder(Span<DrawKey> keys)
    {
        for (int i = 1; i < keys.Length; i++)
            if (Before(keys[i], keys[i - 1])) return false;
        return true;
    }

    private static void SortRange(Span<DrawKey> keys, Span<DrawKey> scratch)
    {
        int n = keys.Length;
        if (n <= 16)
        {
            InsertionSort(keys);
            return;
        }
        int mid = n / 2;
        SortRange(keys[..mid], scratch[..mid]);
        SortRange(keys[mid..], scratch[mid..]);
        // Halves already in order need no merge.
        if (!Before(keys[mid], keys[mid - 1])) return;
        keys.CopyTo(scratch);
        int i = 0, j = mid, k = 0;
        while (i < mid && j < n)
            keys[k++] = Before(scratch[j], scratch[i]) ? scratch[j++] : scratch[i++];
        while (i < mid) keys[k++] = scratch[i++];
        while (j < n) keys[k++] = scratch[j++];
    }

    private static void InsertionSort(Span<DrawKey> keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && Before(key, keys[j]))
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
