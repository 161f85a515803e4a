using System.Runtime.InteropServices;

namespace Tiltshot.Desktop;

/// <summary>
/// What raylib does not tell of the window's OpenGL: the renderer's name, and a pixel of the
/// back buffer. Linux only (the system's libGL); elsewhere nothing is known.
/// </summary>
internal static unsafe class OpenGlInfo
{
    private const uint GlRenderer = 0x1F01, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private static nint library;
    private static bool tried;

    private static nint Export(string name)
    {
        if (!tried)
        {
            tried = true;
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out library)) library = 0;
        }
        return library != 0 && NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;
    }

    /// <summary>The current context's renderer, as OpenGL names it; null where it cannot be asked.</summary>
    public static string? Renderer()
    {
        nint getString = Export("glGetString");
        return getString == 0 ? null : Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, nint>)getString)(GlRenderer));
    }

    /// <summary>Mesa's software renderers: llvmpipe, softpipe and the old swrast.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>The framebuffer's pixel at (x, y) from its bottom left as RGBA; null where it cannot be read.</summary>
    public static uint? ReadPixel(int x, int y)
    {
        nint readPixels = Export("glReadPixels");
        if (readPixels == 0) return null;
        uint rgba = 0;
        ((delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)readPixels)(x, y, 1, 1, GlRgba, GlUnsignedByte, &rgba);
        return rgba;
    }
}
