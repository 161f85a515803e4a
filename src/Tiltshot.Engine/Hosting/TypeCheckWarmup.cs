namespace Tiltshot.Engine;

/// <summary>
/// Grows .NET's shared type-check cache to its full size before play. Type checks that the
/// runtime cannot answer from an object's own type (generic `is T`, casts to arrays and generic
/// interfaces) are remembered in one cache for the whole process, which doubles as it fills:
/// each doubling allocates a new table on the thread whose check did not fit. Other threads
/// fill it too, so that doubling (24 KB at 1024 entries) landed on the game thread at a random
/// moment of some runs. Full from the start, it never grows again.
/// </summary>
public static class TypeCheckWarmup
{
    // The cache holds at most 4096 entries; enough distinct pairs to fill it, with room over.
    private const int Side = 72;
    private static int done;

    /// <summary>Once per process; later calls return at once.</summary>
    public static void Run()
    {
        if (Interlocked.Exchange(ref done, 1) == 1) return;
        var elements = new List<Type>(Side);
        foreach (var t in typeof(object).Assembly.GetExportedTypes())
        {
            if (t.IsGenericTypeDefinition || t.ContainsGenericParameters || t.IsByRefLike || t.IsPointer || t == typeof(void) || t.IsAbstract && t.IsSealed) continue;
            elements.Add(t);
            if (elements.Count == Side) break;
        }
        var objects = new List<object>(Side);
        var targets = new List<Type>(Side);
        foreach (var t in elements)
        {
            try
            {
                objects.Add(Array.CreateInstance(t, 0));
                targets.Add(typeof(IEnumerable<>).MakeGenericType(t));
            }
            catch (Exception e) when (e is NotSupportedException or ArgumentException or TypeLoadException)
            {
                // A type that makes no array is simply left out.
            }
        }
        // Each pair is a check the cache keeps, whatever its answer.
        foreach (var target in targets)
            foreach (var o in objects)
                target.IsInstanceOfType(o);
    }
}
