using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tiltshot.Engine;

/// <summary>
/// The memory that bringing a kept tree back into play reads: each object of the tree, its
/// transform, its components and the lists they keep, gathered once, in the order they lie in
/// memory. A pool that shows thousands of kept copies in one frame asks for the next copies'
/// memory a few copies ahead: with many copies they lie out of cache, and each one would
/// otherwise stall the frame miss after miss. In two stages, since the list itself must be
/// loaded before it can be read: <see cref="LoadList"/> some copies ahead, <see cref="Load"/>
/// half as many. Only a hint: nothing is read or written but the list, and a tree changed since
/// it was gathered is shown as well, only not helped as much.
/// </summary>
public readonly struct ShowHints
{
    // Most cache lines asked for from the start of one object: the next one begins no further on
    // (objects made together lie together), and one larger is read at its start only.
    private const int MaxLinesPerObject = 4;

    private readonly object[]? objects;

    private ShowHints(object[] objects) => this.objects = objects;

    /// <summary>Objects in the hint.</summary>
    public int Count => objects?.Length ?? 0;

    /// <summary>The tree's memory, and that of extra objects its components reach when it is shown.</summary>
    public static ShowHints Of(SceneObject tree, params ReadOnlySpan<object> extra)
    {
        var found = new List<object>();
        Gather(tree, found);
        foreach (var o in extra) found.Add(o);
        // In memory order (a collection that moves objects keeps their order), so that objects
        // sharing a line ask for it once and each object's lines end where the next one starts.
        found.Sort(static (a, b) => Address(a).CompareTo(Address(b)));
        return new ShowHints([.. found]);
    }

    private static void Gather(SceneObject o, List<object> into)
    {
        into.Add(o);
        into.Add(o.Transform);
        var comps = o.ComponentArray;
        into.Add(comps);
        var kids = o.ChildArrayForHints;
        if (kids.Length > 0) into.Add(kids);
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            into.Add(c);
            if (c is RigidBody2D rb)
            {
                into.Add(rb.colliders);
                into.Add(rb.colliders.Backing);
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Gather(o.GetChild(i), into);
    }

    // Both optimised from their first run: they are first used by a volley bigger than any
    // before it, which would otherwise run them unoptimised.

    /// <summary>Asks for the hint's own list, the stage before <see cref="Load"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void LoadList()
    {
        var objs = objects;
        if (objs == null || !Sse.IsSupported) return;
        // The array's header and items: 16 bytes and a reference per object.
        nint at = Address(objs);
        int lines = (16 + 8 * objs.Length + 63) >> 6;
        for (int k = 0; k < lines; k++) Prefetch(at + 64 * k);
    }

    /// <summary>Asks the processor to start loading the tree's memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Load()
    {
        var objs = objects;
        if (objs == null || objs.Length == 0 || !Sse.IsSupported) return;
        nint last = -1;
        nint start = Address(objs[0]) >> 6;
        for (int i = 0; i < objs.Length; i++)
        {
            nint next = i + 1 < objs.Length ? Address(objs[i + 1]) >> 6 : start + 2;
            nint end = Math.Min(next, start + MaxLinesPerObject - 1);
            for (nint line = Math.Max(start, last + 1); line <= end; line++) Prefetch(line << 6);
            last = Math.Max(last, end);
            start = next;
        }
    }

    private static nint Address(object o) => Unsafe.As<object, nint>(ref o);

    private static unsafe void Prefetch(nint at) => Sse.Prefetch0((void*)at);
}
