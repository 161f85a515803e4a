using System.Runtime.InteropServices;

namespace Tiltshot.Desktop;

/// <summary>
/// What raylib cannot be asked safely on Linux: whether there is an X display to open (raylib
/// crashes instead of failing when there is not), and the sound library's complaints about
/// missing sound cards, which are silenced so that a missing device is reported in one line.
/// </summary>
internal static unsafe class LinuxDesktop
{
    // An X server resets when its last client leaves, and refuses connections while it does:
    // a display that was there a moment ago is tried again for this long before giving up.
    private const int OpenAttempts = 12;
    private const int FirstRetryMillis = 25, LongestRetryMillis = 400;

    /// <summary>
    /// A connection to the X display, or null with the reason there is none. The caller keeps it
    /// open while the window opens and for the whole run: as long as one of our connections is
    /// up the server cannot reset under the window's own connection.
    /// </summary>
    public static X11Display? OpenDisplay(out string? why)
    {
        why = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "No display: DISPLAY is not set. Run Tiltshot on a desktop, under xvfb-run, or with --headless.";
            return null;
        }
        var x = X11Display.TryOpen(OpenAttempts, FirstRetryMillis, LongestRetryMillis, out bool libraryMissing);
        if (x != null) return x;
        why = libraryMissing
            ? "No display: the X11 library (libX11.so.6) is not installed. Install it, or run with --headless."
            : $"No display: the X display \"{display}\" cannot be opened. Run Tiltshot on a desktop, under xvfb-run, or with --headless.";
        return null;
    }

    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;

    /// <summary>A C library message (format and its va_list) as text; the bare format where the C library cannot be reached.</summary>
    public static string Format(sbyte* format, sbyte* args)
    {
        if (vsnprintf == null)
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "vsnprintf", out var f))
                return new string(format);
            vsnprintf = (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)f;
        }
        byte* buffer = stackalloc byte[1024];
        int n = vsnprintf(buffer, 1024, format, args);
        return n < 0 ? new string(format) : System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, 1023));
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
