using System.Runtime.InteropServices;

namespace Tiltshot.Desktop;

/// <summary>
/// The few OpenGL calls raylib does not pass on (points sized by the shader), taken from the
/// system's OpenGL library, which serves the context raylib made current. Where the library or a
/// call cannot be found, <see cref="Loaded"/> is false and the renderer does without.
/// </summary>
internal static unsafe class Gl
{
    public const uint Points = 0x0000, ProgramPointSize = 0x8642, PointSizeRange = 0x0B12;

    private static readonly delegate* unmanaged<uint, void> enable, disable;
    private static readonly delegate* unmanaged<uint, int, int, void> drawArrays;
    private static readonly delegate* unmanaged<uint, float*, void> getFloat;
    private static readonly delegate* unmanaged<void> flush;

    static Gl()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glEnable", out var e) || !NativeLibrary.TryGetExport(gl, "glDisable", out var d)
            || !NativeLibrary.TryGetExport(gl, "glDrawArrays", out var a) || !NativeLibrary.TryGetExport(gl, "glGetFloatv", out var f))
            return;
        enable = (delegate* unmanaged<uint, void>)e;
        disable = (delegate* unmanaged<uint, void>)d;
        drawArrays = (delegate* unmanaged<uint, int, int, void>)a;
        getFloat = (delegate* unmanaged<uint, float*, void>)f;
        if (NativeLibrary.TryGetExport(gl, "glFlush", out var fl)) flush = (delegate* unmanaged<void>)fl;
        Loaded = true;
    }

    public static bool Loaded { get; }

    /// <summary>Hands what is drawn so far to the GL to carry out, without waiting; nothing where it cannot be found.</summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    public static void Enable(uint cap) => enable(cap);
    public static void Disable(uint cap) => disable(cap);
    public static void DrawArrays(uint mode, int first, int count) => drawArrays(mode, first, count);

    /// <summary>The largest point size the context draws, in pixels.</summary>
    public static float LargestPoint()
    {
        float* range = stackalloc float[2];
        range[0] = range[1] = 0f;
        getFloat(PointSizeRange, range);
        return range[1];
    }
}
