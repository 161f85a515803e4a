namespace Tiltshot.Desktop;

/// <summary>
/// A file the run writes when it ends (stats, a capture) or as it goes (a recording), looked at
/// before the run: a place it cannot be written is said at once, not after a long run whose
/// results are then lost.
/// </summary>
internal static class OutputFile
{
    /// <summary>
    /// Why nothing can be written at the path, or null when it can. Makes the missing folders
    /// (the writers make them too) and leaves no file behind that was not there.
    /// </summary>
    public static string? Check(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder.";
            string? dir = Path.GetDirectoryName(full);
            // The system's word for a file where a folder should be ("already exists") misleads.
            for (string? up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"{up} is a file, not a folder.";
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            // Opened to write without cutting it: an earlier run's file stays as it was.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
