namespace Tiltshot.Engine;

/// <summary>Who may write a data folder.</summary>
public enum DataFolderAccess
{
    /// <summary>This process holds the folder's lock: it is the one writer.</summary>
    Held,
    /// <summary>Another process holds the lock: this one must write nothing there.</summary>
    HeldElsewhere,
    /// <summary>No lock can be taken (the folder cannot be made, or is read-only): nobody writes there.</summary>
    Unavailable,
}

/// <summary>
/// Makes a data folder single-writer: an exclusively opened lock file (an advisory whole-file
/// lock on Unix, a share lock on Windows) held for as long as this is not disposed, normally the
/// process's life. The system lets go of it when the process ends in any way, a kill included,
/// so a stale file never locks anyone out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tiltshot.lock";

    private FileStream? file;

    private DataFolderLock(DataFolderAccess access, FileStream? file, string? why)
    {
        Access = access;
        this.file = file;
        Why = why;
    }

    public DataFolderAccess Access { get; }

    /// <summary>Why the lock is not held here (for the log), or null.</summary>
    public string? Why { get; }

    /// <summary>Takes the folder's lock, making the folder if needed. Never throws.</summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var f = Open(path, FileAccess.ReadWrite);
            WriteOwner(f);
            return new DataFolderLock(DataFolderAccess.Held, f, null);
        }
        catch (IOException e) when (IsLockedElsewhere(e))
        {
            return new DataFolderLock(DataFolderAccess.HeldElsewhere, null, "another Tiltshot is using it");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be written may still hold a lock file from when it could:
            // a read-only open locks it just as well, and nobody writes there anyway.
            try
            {
                if (File.Exists(path)) return new DataFolderLock(DataFolderAccess.Held, Open(path, FileAccess.Read), null);
            }
            catch (IOException again) when (IsLockedElsewhere(again))
            {
                return new DataFolderLock(DataFolderAccess.HeldElsewhere, null, "another Tiltshot is using it");
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return new DataFolderLock(DataFolderAccess.Unavailable, null, e.Message);
        }
    }

    private static FileStream Open(string path, FileAccess access) =>
        new(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None, 1, FileOptions.None);

    // The holder's process id, for whoever looks at the folder; the lock itself is the open file.
    private static void WriteOwner(FileStream f)
    {
        f.SetLength(0);
        var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        f.Write(text);
        f.Flush();
    }

    // The lock is refused with EWOULDBLOCK on Unix (11 on Linux, 35 on macOS) and as a sharing
    // or lock violation on Windows.
    private static bool IsLockedElsewhere(IOException e) =>
        e.GetType() == typeof(IOException) &&
        (OperatingSystem.IsWindows() ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
         : OperatingSystem.IsMacOS() ? e.HResult == 35
         : e.HResult == 11);

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
