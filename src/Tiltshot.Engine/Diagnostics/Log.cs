namespace Tiltshot.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The one debug log: console and a log file in the data folder. Never throws; a log file
/// that cannot be written is reported once on the console and then skipped.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static readonly List<string> Recent = new();

    /// <summary>Messages below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Echo to the console (standard error).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The last messages, newest last (kept for tests and crash reports).</summary>
    public static IReadOnlyList<string> RecentMessages
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static string? FilePath { get; private set; }

    /// <summary>Starts writing to a log file; the previous file is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e)
            {
                if (ToConsole) Console.Error.WriteLine($"[warning] cannot write the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        string tag = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{tag}] {message}";
        lock (Gate)
        {
            Recent.Add(line);
            if (Recent.Count > 200) Recent.RemoveRange(0, Recent.Count - 200);
            if (ToConsole)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { }
            }
            if (file != null)
            {
                try { file.WriteLine(line); }
                catch (Exception) { file.Dispose(); file = null; }
            }
        }
    }

    /// <summary>Drops the kept messages (tests).</summary>
    public static void ClearRecent()
    {
        lock (Gate) Recent.Clear();
    }
}
