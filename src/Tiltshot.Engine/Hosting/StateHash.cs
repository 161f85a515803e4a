using System.Numerics;
using System.Reflection;

namespace Tiltshot.Engine;

/// <summary>
/// Marks a component that drives or watches the game from outside it (a built-in player, a
/// counter for the stats, a system sheet whose contents depend on the machine): the state hash
/// leaves it and the objects under its object out, so a replay that runs without it, or on a
/// machine that draws where the recording's did not, still matches the recorded run.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NotGameStateAttribute : Attribute;

/// <summary>
/// A fingerprint of a run's state: time, every object of the scene (name, shown flag, transform)
/// and the public fields of its components that hold plain values, and the stored settings.
/// Two runs with the same hash are, for every practical purpose, in the same state. It is slow
/// (reflection) and meant for the end of a run or a test, never for every frame.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Compute(Runtime runtime)
    {
        ulong h = Offset;
        Mix(ref h, runtime.Time.FrameCount);
        Mix(ref h, runtime.Time.TimeAsDouble);
        Mix(ref h, runtime.Time.TimeScale);
        Mix(ref h, runtime.Scenes.ActiveIndex);
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) MixObject(ref h, roots[i]);
        foreach (var kv in runtime.Settings.IntValues.OrderBy(k => k.Key, StringComparer.Ordinal)) { Mix(ref h, kv.Key); Mix(ref h, kv.Value); }
        foreach (var kv in runtime.Settings.TextValues.OrderBy(k => k.Key, StringComparer.Ordinal)) { Mix(ref h, kv.Key); Mix(ref h, kv.Value); }
        return h;
    }

    /// <summary>The hash as 16 hexadecimal digits.</summary>
    public static string ComputeText(Runtime runtime) => Compute(runtime).ToString("x16");

    private static void MixObject(ref ulong h, SceneObject o)
    {
        if (o.IsDestroyed) return;
        Mix(ref h, o.Name);
        Mix(ref h, o.Tag);
        Mix(ref h, o.ActiveSelf ? 1 : 0);
        var t = o.Transform;
        Mix(ref h, t.LocalPosition);
        Mix(ref h, t.LocalRotation);
        Mix(ref h, t.LocalScale);
        var comps = o.Components;
        bool outside = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (Attribute.IsDefined(c.GetType(), typeof(NotGameStateAttribute)))
            {
                outside = true;
                continue;
            }
            Mix(ref h, c.GetType().FullName ?? "");
            Mix(ref h, c.Enabled ? 1 : 0);
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                MixValue(ref h, f.GetValue(c));
        }
        if (outside) return;
        for (int i = 0; i < o.ChildCount; i++) MixObject(ref h, o.GetChild(i));
    }

    private static void MixValue(ref ulong h, object? v)
    {
        // References to other objects and components are covered where those live.
        switch (v)
        {
            case null: Mix(ref h, 0); break;
            case bool b: Mix(ref h, b ? 1 : 2); break;
            case int i: Mix(ref h, i); break;
            case long l: Mix(ref h, l); break;
            case float f: Mix(ref h, f); break;
            case double d: Mix(ref h, d); break;
            case string s: Mix(ref h, s); break;
            case Enum e: Mix(ref h, Convert.ToInt64(e)); break;
            case Vector2 v2: Mix(ref h, v2.X); Mix(ref h, v2.Y); break;
            case Vector3 v3: Mix(ref h, v3); break;
            case Color c: Mix(ref h, c.r); Mix(ref h, c.g); Mix(ref h, c.b); Mix(ref h, c.a); break;
        }
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, v.X); Mix(ref h, v.Y); Mix(ref h, v.Z);
    }

    private static void Mix(ref ulong h, float f) => Mix(ref h, (long)BitConverter.SingleToInt32Bits(f));
    private static void Mix(ref ulong h, double d) => Mix(ref h, BitConverter.DoubleToInt64Bits(d));

    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
    }

    private static void Mix(ref ulong h, string s)
    {
        Mix(ref h, s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            h ^= s[i];
            h *= Prime;
        }
    }
}
