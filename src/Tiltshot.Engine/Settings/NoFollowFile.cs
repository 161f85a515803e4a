using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tiltshot.Engine;

/// <summary>
/// Opens a file of the data folder so that a link planted in its place is refused rather than
/// followed: on Linux and macOS with O_NOFOLLOW (and O_CREAT, so a dangling link never makes
/// its target either); elsewhere a link found there is refused before the file is opened.
/// </summary>
public static class NoFollowFile
{
    /// <summary>Opens for reading and writing, made if missing; throws <see cref="IOException"/> when a link stands there.</summary>
    public static FileStream OpenReadWrite(string path) => Open(path, append: false);

    /// <summary>Opens for appending, made if missing; throws <see cref="IOException"/> when a link stands there.</summary>
    public static FileStream OpenAppend(string path) => Open(path, append: true);

    /// <summary>
    /// Takes the whole-file advisory lock without waiting (as the runtime's own exclusive open
    /// does on Unix); false when another open file holds it.
    /// </summary>
    public static bool TryLock(FileStream file)
    {
        if (!Unix) return true;
        if (flock((int)file.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) return true;
        int errno = Marshal.GetLastPInvokeError();
        if (errno == WouldBlock) return false;
        throw new IOException($"the lock cannot be taken (error {errno})", errno);
    }

    private static bool Unix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    private static FileStream Open(string path, bool append)
    {
        if (!Unix)
        {
            if (new FileInfo(path).LinkTarget != null) throw new IOException($"{path} is a link; it is not followed");
            return append
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1)
                : new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        int flags = (append ? WriteOnly | Append : ReadWrite) | Create | NoFollow | CloseOnExec;
        int fd = open(path, flags, 0b110_100_100); // rw-r--r--
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = errno == LinkLoop ? "a link stands in its place; it is not followed" : Marshal.GetPInvokeErrorMessage(errno);
            throw new IOException($"{path} cannot be opened: {why}", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // On arm64 macOS a variadic argument does not travel as a plain one: set the mode again.
        if (Mac) fchmod(fd, 0b110_100_100);
        try
        {
            // Unbuffered: a write that fails (a full disk) leaves nothing behind to fail again on close.
            var stream = new FileStream(handle, append ? FileAccess.Write : FileAccess.ReadWrite, 0);
            if (append && stream.CanSeek) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static readonly bool Mac = OperatingSystem.IsMacOS();
    private static readonly bool Arm = RuntimeInformation.OSArchitecture is Architecture.Arm or Architecture.Arm64;
    private const int ReadWrite = 2, WriteOnly = 1;
    private static int Create => Mac ? 0x200 : 0x40;
    private static int Append => Mac ? 0x8 : 0x400;
    private static int NoFollow => Mac ? 0x100 : Arm ? 0x8000 : 0x20000;
    private static int CloseOnExec => Mac ? 0x1000000 : 0x80000;
    private static int LinkLoop => Mac ? 62 : 40;
    private static int WouldBlock => Mac ? 35 : 11;
    private const int LockExclusive = 2, LockNoWait = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int fchmod(int fd, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
