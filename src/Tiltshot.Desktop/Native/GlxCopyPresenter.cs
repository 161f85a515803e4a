using System.Runtime.InteropServices;

namespace Tiltshot.Desktop;

/// <summary>
/// Shows the window's back buffer by copying it to the window (GLX_MESA_copy_sub_buffer) rather
/// than swapping. A swap leaves the back buffer undefined, so every frame must be drawn whole;
/// a copy leaves it as it was, so a frame that changes little draws only what changed. Used
/// only with Mesa's software renderers, whose swap is that same copy (the picture is put into
/// the window), so the window shows exactly what it showed before; a graphics card's driver
/// swaps by flipping, and keeps its own way.
/// </summary>
internal sealed unsafe class GlxCopyPresenter
{
    private const uint GlRenderer = 0x1F01;

    private readonly delegate* unmanaged<nint> currentDisplay, currentDrawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;

    private GlxCopyPresenter(nint getDisplay, nint getDrawable, nint copy)
    {
        currentDisplay = (delegate* unmanaged<nint>)getDisplay;
        currentDrawable = (delegate* unmanaged<nint>)getDrawable;
        copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The renderer's name, as OpenGL gives it.</summary>
    public string Renderer { get; private init; } = "";

    /// <summary>
    /// For the window whose OpenGL context is current: a presenter when the context is GLX on a
    /// software renderer with the copy extension, else null (the window swaps as usual).
    /// </summary>
    public static GlxCopyPresenter? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
                || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
                return null;
            nint display = ((delegate* unmanaged<nint>)getDisplay)();
            nint drawable = ((delegate* unmanaged<nint>)getDrawable)();
            // Not a GLX context (EGL, or none made current).
            if (display == 0 || drawable == 0) return null;
            string renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, nint>)getString)(GlRenderer)) ?? "";
            if (!IsSoftware(renderer)) return null;
            string extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, ((delegate* unmanaged<nint, int>)defaultScreen)(display))) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer")) return null;
            nint copy;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, nint>)getProc)(name);
            if (copy == 0) return null;
            return new GlxCopyPresenter(getDisplay, getDrawable, copy) { Renderer = renderer };
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Mesa's software renderers: llvmpipe, softpipe and the old swrast.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a space-separated extension list names the extension (a whole word).</summary>
    internal static bool HasExtension(string list, string name)
    {
        foreach (var range in list.AsSpan().Split(' '))
            if (list.AsSpan(range).SequenceEqual(name)) return true;
        return false;
    }

    /// <summary>Shows the framebuffer's pixels (width × height from the bottom left) in the window; the back buffer keeps them.</summary>
    public void Present(int width, int height) => copySubBuffer(currentDisplay(), currentDrawable(), 0, 0, width, height);
}
