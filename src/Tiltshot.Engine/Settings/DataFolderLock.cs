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
    /// <summary>The lock's file in a data folder of the game named: the name in lower case, ".lock".</summary>
    public static string FileNameFor(string gameName) => gameName.ToLowerInvariant() + ".lock";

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

    /// <summary>Takes the folder's lock for the game named, making the folder if needed. Never throws.</summary>
    public static DataFolderLock Take(string folder, string gameName)
    {
        string path = Path.Combine(folder, FileNameFor(gameName));
        string heldElsewhere = $"another {gameName} is using it";
        FileStream? f = null;
        try
        {
            Directory.CreateDirectory(folder);
            f = Open(path, FileAccess.ReadWrite);
            if (!NoFollowFile.TryLock(f))
            {
                f.Dispose();
                return new DataFolderLock(DataFolderAccess.HeldElsewhere, null, heldElsewhere);
            }
            WriteOwner(f);
            return new DataFolderLock(DataFolderAccess.Held, f, null);
        }
        catch (IOException e) when (IsLockedElsewhere(e))
        {
            f?.Dispose();
            return new DataFolderLock(DataFolderAccess.HeldElsewhere, null, heldElsewhere);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Let go of a file opened before the fault, or the retry below would meet this very lock.
            f?.Dispose();
            // A folder that cannot be written may still hold a lock file from when it could:
            // a read-only open locks it just as well, and nobody writes there anyway.
            try
            {
                if (File.Exists(path) && new FileInfo(path).LinkTarget == null)
                {
                    var read = Open(path, FileAccess.Read);
                    if (NoFollowFile.TryLock(read)) return new DataFolderLock(DataFolderAccess.Held, read, null);
                    read.Dispose();
                    return new DataFolderLock(DataFolderAccess.HeldElsewhere, null, heldElsewhere);
                }
            }
            catch (IOException again) when (IsLockedElsewhere(again))
            {
                return new DataFolderLock(DataFolderAccess.HeldElsewhere, null, heldElsewhere);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return new DataFolderLock(DataFolderAccess.Unavailable, null, e.Message);
        }
    }

    // Opened so that a link planted in the file's place is refused, never followed.
    private static FileStream Open(string path, FileAccess access) =>
        access == FileAccess.Read
            ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None)
            : NoFollowFile.OpenReadWrite(path);

    // The holder's process id, for whoever looks at the folder; the lock itself is the open file,
    // so a full disk that takes no id still leaves the lock held.
    private static void WriteOwner(FileStream f)
    {
        try
        {
            f.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            f.Write(text);
            f.Flush();
        }
        catch (IOException) { }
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
