using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tiltshot.Engine.Tests;

/// <summary>
/// Makes a folder or a file unwritable for this process until disposed: by its permissions for
/// an ordinary user, and, as root (whom permissions do not stop), by a read-only bind mount over
/// it, so writes fail with "read-only file system" as on a read-only disk.
/// </summary>
internal sealed class ReadOnlyPlace : IDisposable
{
    private readonly string path;
    private readonly bool mounted;
    private readonly UnixFileMode mode;

    private ReadOnlyPlace(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        this.path = path;
        if (IsRoot)
        {
            Run("mount", "--bind", path, path);
            try { Run("mount", "-o", "remount,bind,ro", path, path); }
            catch { Run("umount", path); throw; }
            mounted = true;
        }
        else
        {
            mode = File.GetUnixFileMode(path);
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
    }

    public static ReadOnlyPlace Make(string path) => new(path);

    /// <summary>Why nothing can be made read-only here, or null when it can (checked once, on a folder of its own).</summary>
    public static string? WhyNot { get; } = Probe();

    private static bool IsRoot => geteuid() == 0;

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "read-only folders are made with Unix permissions or mounts";
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-ro-probe-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(dir);
        try
        {
            using (Make(dir))
            {
                try { File.WriteAllText(Path.Combine(dir, "x"), "x"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
                return "a folder made read-only here can still be written";
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"running as root, and a read-only bind mount cannot be made here ({e.Message})";
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: {err.Trim()}");
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    public void Dispose()
    {
        if (mounted) Unmount();
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    // A file closed a moment ago can still hold the mount (seen under load: "target is busy",
    // and the folder then stayed mounted and could not be removed); try again, then let go lazily.
    private void Unmount()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Run("umount", path);
                return;
            }
            catch (InvalidOperationException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
            catch (InvalidOperationException)
            {
                Run("umount", "-l", path);
                return;
            }
        }
    }
}

/// <summary>A test that needs a read-only folder; skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "read-only folders are made with Unix permissions or mounts";
        else if (ReadOnlyPlace.WhyNot is string why) Skip = why;
    }
}

public sealed class ReadOnlyTheoryAttribute : TheoryAttribute
{
    public ReadOnlyTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "read-only folders are made with Unix permissions or mounts";
        else if (ReadOnlyPlace.WhyNot is string why) Skip = why;
    }
}
