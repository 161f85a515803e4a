using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Tiltshot.Desktop;
using Tiltshot.Session;

namespace Tiltshot.UI.Tests;

/// <summary>
/// The built program run as a process of its own, as a user starts it: its exit code and what
/// it printed. Long runs can be waited on until a line appears and sent signals.
/// </summary>
internal sealed class ProgramProcess : IDisposable
{
    // A run that hangs fails its test instead of holding the suite.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly StringBuilder output = new(), errors = new();
    private readonly object gate = new();

    private ProgramProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, string? workingFolder = null, IEnumerable<string>? unset = null)
    {
        var start = new ProcessStartInfo(EnvResetsSignals ? EnvProgram : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (EnvResetsSignals)
        {
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tiltshot.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment) start.Environment[name] = value;
        if (unset != null)
            foreach (var name in unset) start.Environment.Remove(name);
        if (workingFolder != null) start.WorkingDirectory = workingFolder;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) errors.AppendLine(e.Data); };
        StartWithDefaultSignals(process);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    // Ignored signals stay ignored across exec, and the runtime does not hear a signal that was
    // ignored when it started: a test run started in the background or under nohup (SIGINT and
    // SIGHUP ignored) would start a program that never hears the signals the tests send it. So
    // the program starts as from a terminal, with the stop signals at their defaults; the test
    // process ignores them again the moment the child has been started.
    //
    // Setting the defaults here is not enough on its own: the runtime puts back a signal's first
    // disposition whenever a registration for it ends (an in-process run of the program in another
    // test), which can make it ignored again between our reset and the start. Where env can, it
    // sets the defaults in the child itself, after the start, where nothing can race it.
    private const string EnvProgram = "/usr/bin/env";
    internal static readonly bool EnvResetsSignals = OperatingSystem.IsLinux() && EnvCanResetSignals();

    private static bool EnvCanResetSignals()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo(EnvProgram, ["--default-signal=HUP", "true"]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static readonly object startGate = new();
    private static readonly int[] StopSignals = [1, 2, 15]; // SIGHUP, SIGINT, SIGTERM

    private static void StartWithDefaultSignals(Process p)
    {
        lock (startGate)
        {
            ulong ignored = IgnoredSignals();
            foreach (int sig in StopSignals)
                if ((ignored & (1UL << (sig - 1))) != 0) signal(sig, SigDefault);
            try { p.Start(); }
            finally
            {
                foreach (int sig in StopSignals)
                    if ((ignored & (1UL << (sig - 1))) != 0) signal(sig, SigIgnore);
            }
        }
    }

    /// <summary>The signals this process ignores, bit n − 1 for signal n (Linux reports them in /proc).</summary>
    internal static ulong IgnoredSignals()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return 0;
    }

    private static readonly IntPtr SigDefault = 0, SigIgnore = 1;

    [DllImport("libc")]
    private static extern IntPtr signal(int sig, IntPtr handler);

    public int Id => process.Id;

    public string Output { get { lock (gate) return output.ToString(); } }
    public string Errors { get { lock (gate) return errors.ToString(); } }

    /// <summary>Every non-empty line printed on either stream.</summary>
    public string[] Lines => (Output + Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static ProgramProcess Start(params string[] args) => new(args);

    /// <summary>Runs the program to its end with these environment variables set.</summary>
    public static ProgramProcess RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var p = new ProgramProcess(args, environment);
        p.WaitForExit();
        return p;
    }

    /// <summary>Runs the program to its end in the working folder, with these variables set and those removed.</summary>
    public static ProgramProcess RunIn(string workingFolder, IReadOnlyDictionary<string, string> environment, IEnumerable<string> unset, params string[] args)
    {
        var p = new ProgramProcess(args, environment, workingFolder, unset);
        p.WaitForExit();
        return p;
    }

    /// <summary>Runs the program to its end.</summary>
    public static ProgramProcess Run(params string[] args)
    {
        var p = new ProgramProcess(args);
        p.WaitForExit();
        return p;
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {Patience.TotalSeconds} s. It printed:\n{Output}{Errors}");
        }
        process.WaitForExit(); // the last output lines
        return process.ExitCode;
    }

    public int ExitCode => process.ExitCode;

    /// <summary>Waits until a printed line contains the text.</summary>
    public void WaitForLine(string text)
    {
        var until = DateTime.UtcNow + Patience;
        while (!Errors.Contains(text) && !Output.Contains(text))
        {
            if (process.HasExited) throw new InvalidOperationException($"The program ended ({process.ExitCode}) before printing \"{text}\":\n{Output}{Errors}");
            if (DateTime.UtcNow > until) throw new TimeoutException($"The program never printed \"{text}\":\n{Output}{Errors}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits until the run's log file (in its data folder) holds a line with the text: the lines kept off the console.</summary>
    public void WaitForLogLine(string dataFolder, string text)
    {
        string path = Path.Combine(dataFolder, GameSession.LogFileName);
        var until = DateTime.UtcNow + Patience;
        while (!LogHolds(path, text))
        {
            if (process.HasExited) throw new InvalidOperationException($"The program ended ({process.ExitCode}) before logging \"{text}\":\n{Output}{Errors}");
            if (DateTime.UtcNow > until) throw new TimeoutException($"The program never logged \"{text}\":\n{Output}{Errors}");
            Thread.Sleep(20);
        }
    }

    private static bool LogHolds(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(text);
        }
        catch (IOException) { return false; }
    }

    public void Signal(PosixSignal signal)
    {
        int number = signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        if (kill(process.Id, number) != 0) throw new InvalidOperationException($"kill({process.Id}, {number}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static string DotnetHost()
    {
        // `dotnet test` names the host it runs under; otherwise the one on the path.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
