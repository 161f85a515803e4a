namespace Tiltshot.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// A debug log: console and a log file in the data folder. Each runtime writes to its own (its
/// <see cref="Runtime.Log"/>), so two runtimes in one process never share one; the program makes
/// its log first, writes its startup lines to it and hands it to the runtime. Never throws; a log
/// file that cannot be written is reported once on the console and then skipped.
/// </summary>
public sealed class Log
{
    private readonly object gate = new();

    public Log() => GC.KeepAlive(writer);
    private readonly List<string> recent = new();
    private StreamWriter? file;
    // The file under the writer, unbuffered: closing it after a failed write flushes nothing again.
    private FileStream? fileStream;
    private long suppressed;

    /// <summary>Messages below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Echo to the console (standard error).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Where the console echo goes; standard error when null.</summary>
    public TextWriter? ConsoleWriter { get; set; }

    /// <summary>The last messages, newest last (kept for tests and crash reports).</summary>
    public IReadOnlyList<string> RecentMessages
    {
        get
        {
            WriteQueued();
            lock (gate) return recent.ToArray();
        }
    }

    public string? FilePath { get; private set; }

    /// <summary>Faults that repeated after being logged once and were not logged again.</summary>
    public long SuppressedFaults => Interlocked.Read(ref suppressed);

    /// <summary>
    /// Starts writing to a log file; the previous file is closed. With <paramref name="keepPrevious"/>
    /// above 0 the file is first moved aside as the newest of that many earlier ones
    /// (<see cref="Rotate"/>), so each run has a file of its own and a long life keeps a few.
    /// </summary>
    /// <param name="firstLine">An info line written first into the file only (the console has had it already).</param>
    public void OpenFile(string path, int keepPrevious = 0, string? firstLine = null)
    {
        string? notRotated = null;
        lock (gate)
        {
            DropFile();
            if (keepPrevious > 0)
            {
                try { Rotate(path, keepPrevious); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { notRotated = e.Message; }
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // A link planted in the log's place is refused, not written through.
                fileStream = NoFollowFile.OpenAppend(path);
                file = new StreamWriter(fileStream) { AutoFlush = true };
                FilePath = path;
                if (firstLine != null) file.WriteLine(Line(LogLevel.Info, firstLine, DateTimeOffset.Now));
            }
            catch (Exception e)
            {
                if (ToConsole) Console.Error.WriteLine($"[warning] cannot write the log file {path}: {e.Message}");
            }
        }
        // The earlier logs stay as they were; this run's lines go after the last one's.
        if (notRotated != null) Warning($"The earlier logs cannot be moved aside ({notRotated}): this run's log goes on at the end of {path}.");
    }

    /// <summary>The name of the n-th earlier log of <paramref name="path"/>: tiltshot.log's first is tiltshot.1.log.</summary>
    public static string RotatedName(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    /// <summary>
    /// Moves the log aside as the first of <paramref name="keep"/> earlier ones, each earlier one
    /// one place on, and the oldest (the keep-th) away. A missing file in the row is skipped.
    /// Moves and deletes act on a link itself, never on what it points to.
    /// </summary>
    public static void Rotate(string path, int keep)
    {
        if (keep <= 0) return;
        string oldest = RotatedName(path, keep);
        if (Present(oldest)) File.Delete(oldest);
        for (int n = keep - 1; n >= 1; n--)
        {
            string from = RotatedName(path, n);
            if (Present(from)) File.Move(from, RotatedName(path, n + 1), overwrite: true);
        }
        if (Present(path)) File.Move(path, RotatedName(path, 1), overwrite: true);
    }

    private static bool Present(string path) => File.Exists(path) || new FileInfo(path).LinkTarget != null;

    public void CloseFile()
    {
        WriteQueued();
        lock (gate) DropFile();
    }

    // Closes the file without writing to it again: after a failed write (a full disk) a flush
    // would only fail again, and on the writer's thread that would end the program.
    private void DropFile()
    {
        try { fileStream?.Dispose(); }
        catch (Exception) { }
        file = null;
        fileStream = null;
        FilePath = null;
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// An info line for the log file only, never echoed on the console: the program's inner
    /// workings, which on a player's console would read as noise or as an instruction.
    /// </summary>
    public void Detail(string message) => Write(LogLevel.Info, message, console: false);

    /// <summary>
    /// For a fault that may repeat every frame and is written the first time only: true the first
    /// time (the flag is then set), false for every repeat, which is counted in
    /// <see cref="SuppressedFaults"/>. The message is built only when it is written:
    /// <c>if (log.FirstTime(ref reported)) log.Error($"...");</c>
    /// </summary>
    public bool FirstTime(ref bool reported)
    {
        if (reported)
        {
            Interlocked.Increment(ref suppressed);
            return false;
        }
        reported = true;
        return true;
    }

    // Lines queued by the frame, written on the shared writer thread (or by the next reader).
    private readonly (long utcTicks, string message, bool console)[] queued = new (long, string, bool)[256];
    private int queuedCount;
    private bool waitingForWriter;
    private static readonly object writerGate = new();
    private static readonly List<Log> logsToWrite = new(16);
    private static readonly SemaphoreSlim writerWake = new(0);
    // Started with the first log, so the first queued line costs the frame nothing.
    private static readonly Thread writer = StartWriter();

    private static Thread StartWriter()
    {
        var t = new Thread(WriteQueuedLogs) { IsBackground = true, Name = "Log writer" };
        t.Start();
        return t;
    }

    /// <summary>
    /// An info line from the game's frame, which must not allocate: the text (made beforehand) is
    /// queued with its time and written on a writer thread shared by every log, in order. A
    /// queue full of 256 lines drops the line and counts it in <see cref="SuppressedFaults"/>.
    /// </summary>
    public void InfoFromFrame(string message) => QueueFromFrame(message, console: true);

    /// <summary>A <see cref="Detail"/> line from the game's frame: queued as <see cref="InfoFromFrame"/>, for the log file only.</summary>
    public void DetailFromFrame(string message) => QueueFromFrame(message, console: false);

    private void QueueFromFrame(string message, bool console)
    {
        if (LogLevel.Info < MinimumLevel) return;
        bool wake;
        lock (gate)
        {
            if (queuedCount == queued.Length)
            {
                Interlocked.Increment(ref suppressed);
                return;
            }
            queued[queuedCount++] = (DateTime.UtcNow.Ticks, message, console);
            wake = !waitingForWriter;
            waitingForWriter = true;
        }
        if (!wake) return;
        lock (writerGate) logsToWrite.Add(this);
        writerWake.Release();
    }

    private static void WriteQueuedLogs()
    {
        var taken = new List<Log>(16);
        while (true)
        {
            writerWake.Wait();
            lock (writerGate)
            {
                taken.AddRange(logsToWrite);
                logsToWrite.Clear();
            }
            foreach (var log in taken) log.WriteQueued();
            taken.Clear();
        }
    }

    /// <summary>Writes the lines the frame queued, oldest first.</summary>
    private void WriteQueued()
    {
        lock (gate)
        {
            for (int i = 0; i < queuedCount; i++)
            {
                var (ticks, message, console) = queued[i];
                queued[i] = default;
                WriteLine(LogLevel.Info, message, new DateTimeOffset(new DateTime(ticks, DateTimeKind.Utc)).ToLocalTime(), console);
            }
            queuedCount = 0;
            waitingForWriter = false;
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message, console: true);

    private void Write(LogLevel level, string message, bool console)
    {
        if (level < MinimumLevel) return;
        // Lines the frame queued come first, so the log keeps its order.
        if (queuedCount > 0) WriteQueued();
        WriteLine(level, message, DateTimeOffset.Now, console);
    }

    /// <summary>How a line's time is written: the local date and time to the millisecond, with the offset from UTC.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";

    private static string Line(LogLevel level, string message, DateTimeOffset time)
    {
        string tag = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        return $"{time.ToString(TimeFormat, System.Globalization.CultureInfo.InvariantCulture)} [{tag}] {message}";
    }

    private void WriteLine(LogLevel level, string message, DateTimeOffset time, bool console)
    {
        string line = Line(level, message, time);
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 200) recent.RemoveRange(0, recent.Count - 200);
            if (ToConsole && console)
            {
                try { (ConsoleWriter ?? Console.Error).WriteLine(line); } catch (IOException) { }
            }
            if (file != null)
            {
                try { file.WriteLine(line); }
                catch (Exception e)
                {
                    string? path = FilePath;
                    DropFile();
                    if (ToConsole)
                    {
                        try { Console.Error.WriteLine($"[warning] the log file {path} cannot be written any more ({e.Message}); the log goes on the console only."); }
                        catch (IOException) { }
                    }
                }
            }
        }
    }

    /// <summary>Drops the kept messages (tests).</summary>
    public void ClearRecent()
    {
        lock (gate) recent.Clear();
    }
}
