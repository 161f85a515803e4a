using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Tiltshot.Engine;

namespace Tiltshot.Session;

/// <summary>The machine's services: folders, the system's handler for web addresses, and captures of what is drawn.</summary>
internal sealed class DesktopPlatform(string dataFolder, string cacheFolder, ISessionWindow? window, Log log) : IPlatform
{
    private bool warnedHeadless;

    public string DataFolder { get; } = dataFolder;

    public string WorkingFolder { get; } = Directory.GetCurrentDirectory();

    /// <summary>The cache folder the program chose (<see cref="CacheFolderFor"/>), made when first asked for.</summary>
    public string TemporaryCachePath
    {
        get
        {
            try
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(cacheFolder);
                else Directory.CreateDirectory(cacheFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"The temporary folder {cacheFolder} cannot be made: {e.Message}");
            }
            return cacheFolder;
        }
    }

    /// <summary>
    /// Where a run keeps its shared pictures: with its data when a data folder is given
    /// ("cache" in it); in a folder of its own under the system's temporary folder when it keeps
    /// nothing (a replay, the built-in player without a data folder, a second copy), so such runs
    /// never write into the player's cache; otherwise the per-user cache folder.
    /// </summary>
    public static string CacheFolderFor(string? dataDirOption, string dataDir, bool keepsNothing, Log log) =>
        keepsNothing ? MakeRunFolder("tiltshot-cache-", log)
        : dataDirOption != null ? Path.Combine(dataDir, "cache")
        : CacheFolder() ?? Path.Combine(dataDir, "cache");

    /// <summary>
    /// A fresh folder of the run's own under the system's temporary folder, removed when the run
    /// ends: its name cannot be guessed and only its owner may enter it, so nobody can plant a
    /// link where the run writes. When none can be made, an unused name, made owner-only when
    /// first asked for.
    /// </summary>
    public static string MakeRunFolder(string prefix, Log log)
    {
        try { return Directory.CreateTempSubdirectory(prefix).FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string folder = Path.Combine(Path.GetTempPath(), prefix + Path.GetRandomFileName());
            log.Warning($"A temporary folder for the run cannot be made ({e.Message}); it is tried again at {folder} when needed.");
            return folder;
        }
    }

    /// <summary>$XDG_CACHE_HOME/tiltshot (else ~/.cache/tiltshot) on Linux, ~/Library/Caches/Tiltshot on macOS, %LOCALAPPDATA%\Tiltshot\Cache on Windows; null when there is no usable home folder (and no absolute $XDG_CACHE_HOME) to hold it.</summary>
    public static string? CacheFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tiltshot", "Cache");
        string? home = DataFolders.UsableHome(out _);
        if (OperatingSystem.IsMacOS()) return home == null ? null : Path.Combine(home, "Library", "Caches", "Tiltshot");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (home == null && !(!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))) return null;
        return XdgCacheFolder(xdg, home ?? "");
    }

    /// <summary>
    /// The XDG base-directory rule for the cache: $XDG_CACHE_HOME when it is set to an absolute
    /// path; unset, empty or relative (which the rules call invalid, to be ignored) gives $HOME/.cache.
    /// </summary>
    public static string XdgCacheFolder(string? xdgCacheHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome)) return Path.Combine(xdgCacheHome, "tiltshot");
        return Path.Combine(home, ".cache", "tiltshot");
    }

    /// <summary>The address as it is handed to the system's handler, or null when it is not a plain http or https address.</summary>
    public static string? OpenableAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        // The escaped form has no spaces or control characters, so it stays one argument anywhere.
        return uri.AbsoluteUri;
    }

    private static string DefaultOpener => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The program that opens addresses and folders (another name only in tests).</summary>
    internal string Opener { get; init; } = DefaultOpener;

    /// <summary>Whether the system's opener for addresses and folders is there (on Linux: xdg-open on the PATH).</summary>
    public static bool HasOpener()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try { if (File.Exists(Path.Combine(dir, DefaultOpener))) return true; }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException) { }
        }
        return false;
    }

    public bool OpenUrl(string address)
    {
        string? url = OpenableAddress(address);
        if (url == null)
        {
            log.Warning($"Not opening \"{address}\": only http and https addresses are opened.");
            return false;
        }
        string opener = Opener;
        // No shell: the address is a single argument of the opener.
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(info);
            if (p == null || !Handled(p, opener, url)) return false;
            log.Info($"Opened {url} with {opener}.");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            NotStarted(opener, url, e);
            return false;
        }
    }

    public bool OpenFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            log.Warning($"Not opening the folder {folder}: it does not exist.");
            return false;
        }
        string opener = Opener;
        // No shell: the folder is a single argument of the opener.
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(Path.GetFullPath(folder));
        try
        {
            using var p = Process.Start(info);
            if (p == null || !Handled(p, opener, folder)) return false;
            log.Info($"Opened the folder {folder} with {opener}.");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            NotStarted(opener, $"the folder {folder}", e);
            return false;
        }
    }

    // A machine without the opener is not a fault of the game: the console says so plainly (the
    // screen shows the alert), and the system's own words go to the log file only.
    private void NotStarted(string opener, string what, Exception e)
    {
        log.Warning($"Not opening {what}: {opener} could not be started (no program here opens it, it seems).");
        log.Detail($"Starting {opener}: {e.Message}");
    }

    /// <summary>How long an opener is given to say it found no program for what it was asked to open.</summary>
    private const int OpenerVerdictMillis = 250;

    // An opener with no program for the address or folder ends at once with an error (xdg-open
    // with 3 or 4); one that found it hands over and ends with 0, or stays while the program runs.
    private bool Handled(Process opener, string name, string what)
    {
        if (!opener.WaitForExit(OpenerVerdictMillis) || opener.ExitCode == 0) return true;
        log.Warning($"{name} could not open {what} (exit code {opener.ExitCode}): no program for it, it seems.");
        return false;
    }

    public bool CopyText(string text) => window != null && window.CopyText(text);

    public CapturedImage? CaptureScreen()
    {
        if (window == null) return Headless();
        return window.CaptureScreen();
    }

    public CapturedImage? RenderCamera(Camera camera, int width, int height)
    {
        if (window == null) return Headless();
        var runtime = camera.SceneObject.Runtime;
        return runtime == null ? null : window.RenderCamera(runtime, camera, width, height);
    }

    private CapturedImage? Headless()
    {
        // Expected, not a fault; a made line, so the frame that asks builds no text.
        if (!warnedHeadless) log.InfoFromFrame("Nothing is drawn in a headless run, so there is no picture to capture.");
        warnedHeadless = true;
        return null;
    }
}
