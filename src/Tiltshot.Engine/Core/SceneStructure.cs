namespace Tiltshot.Engine;

/// <summary>
/// A count of the changes to what scenes are made of and what of them is shown: an object added,
/// moved among its siblings or taken out, a component attached or detached, an object shown or
/// hidden. Whoever keeps something worked out from a walk of a scene (the draw list) walks it again
/// only when the count has moved. One count for every runtime of the process, moved atomically, so
/// runtimes on other threads can only make a walk happen sooner, never later.
/// </summary>
internal static class SceneStructure
{
    private static int version;

    public static int Version => Volatile.Read(ref version);

    public static void Changed() => Interlocked.Increment(ref version);
}
