namespace Tiltshot.Engine;

/// <summary>Where the game keeps its files.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder of the game named: $XDG_DATA_HOME/name (else ~/.local/share/name),
    /// the name in lower case, on Linux, the name in the application-data folder elsewhere; null
    /// when there is no usable home folder to put it in (HOME unset, empty, relative or missing),
    /// with the reason.
    /// </summary>
    public static string? DefaultDataFolder(string gameName, out string? whyNone)
    {
        whyNone = null;
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
                return Path.Combine(xdg, gameName.ToLowerInvariant());
            string? home = UsableHome(out whyNone);
            return home == null ? null : Path.Combine(home, ".local", "share", gameName.ToLowerInvariant());
        }
        if (OperatingSystem.IsMacOS())
        {
            string? home = UsableHome(out whyNone);
            return home == null ? null : Path.Combine(home, "Library", "Application Support", gameName);
        }
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(appData) || !Path.IsPathFullyQualified(appData))
        {
            whyNone = "the application-data folder is not known";
            return null;
        }
        return Path.Combine(appData, gameName);
    }

    /// <summary>
    /// $HOME when it names a folder that is there, else null and why. A relative or empty one
    /// would put the player's data in whatever folder the program was started from.
    /// </summary>
    public static string? UsableHome(out string? whyNot)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        whyNot = home == null ? "HOME is not set"
            : home.Trim().Length == 0 ? "HOME is empty"
            : !Path.IsPathFullyQualified(home) ? $"HOME ({home}) is not an absolute path"
            : !Directory.Exists(home) ? $"HOME ({home}) does not exist"
            : null;
        return whyNot == null ? home : null;
    }
}
