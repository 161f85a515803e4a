using System.Runtime.InteropServices;

namespace Tiltshot.Desktop;

/// <summary>
/// Two questions raylib cannot be asked safely on Linux: is there an X display to open (raylib
/// crashes instead of failing when there is not), and the sound library's complaints about
/// missing sound cards, which are silenced so that a missing device is reported in one line.
/// </summary>
internal static unsafe class LinuxDesktop
{
    /// <summary>Null when an X display can be opened; else the reason it cannot.</summary>
    public static string? DisplayProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set. Run Tiltshot on a desktop, under xvfb-run, or with --headless.";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "No display: the X11 library (libX11.so.6) is not installed. Install it, or run with --headless.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var xOpen = (delegate* unmanaged<byte*, nint>)open;
            var xClose = (delegate* unmanaged<nint, int>)close;
            nint d = xOpen(null);
            if (d == 0) return $"No display: the X display \"{display}\" cannot be opened. Run Tiltshot on a desktop, under xvfb-run, or with --headless.";
            xClose(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>Replaces the sound library's error printer with one that prints nothing.</summary>
    public static void SilenceAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // Kept loaded: the sound device code uses the same library and its handler.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set)(&Quiet);
    }

    [UnmanagedCallersOnly]
    private static void Quiet(byte* file, int line, byte* function, int err, byte* format) { }
}
