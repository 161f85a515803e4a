using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Tiltshot.Engine;

/// <summary>
/// Asks the processor to start loading an object's memory before it is read. Only a hint:
/// nothing is read, and a stale address is harmless.
/// </summary>
internal static class Prefetch
{
    /// <summary>Hints the first cache lines of an object (its reference is its address).</summary>
    public static unsafe void Lines(object? o, int lines)
    {
        if (o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }
}
