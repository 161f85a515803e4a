/*
 * Chooses the per-user data folder by operating system. It only builds the path and creates
 * nothing, so the folder may not exist yet.
 */
namespace Tiltshot.Engine;

/// <summary>Where the game keeps its files.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/tiltshot (else ~/.local/share/tiltshot) on Linux,
    /// the application-data folder elsewhere.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An unset, blank or relative value falls through to the home folder; a relative one
            // would tie the data to the working directory.
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, "tiltshot");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "tiltshot");
        }
        if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, "Library", "Application Support", "Tiltshot");
        }
        // Windows and any other system not matched above end here; on Windows this is the roaming
        // profile folder.
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tiltshot");
    }
}
