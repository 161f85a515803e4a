using System.Runtime.InteropServices;
using System.Text.Json;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

/// <summary>The program asked to stop by the system ends as Ctrl+C ends it: stats and a recording that replays.</summary>
// A signal's disposition belongs to the whole test process, and an in-process run of the program
// (a whole game) installs and removes handlers for the same signals: never beside one.
[Collection(WholeGames.Name)]
public class SignalTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM, false)]
    [InlineData(PosixSignal.SIGHUP, false)]
    [InlineData(PosixSignal.SIGINT, false)]
    // The tests themselves started in the background or under nohup, which ignore SIGINT and
    // SIGHUP: the program they start still hears them.
    [InlineData(PosixSignal.SIGHUP, true)]
    [InlineData(PosixSignal.SIGINT, true)]
    public void A_stop_signal_ends_the_run_cleanly(PosixSignal signal, bool testsIgnoreStopSignals)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-signal-" + Guid.NewGuid().ToString("n"));
        using var ignoring = testsIgnoreStopSignals ? new IgnoredSignals(1, 2) : null;
        try
        {
            string rec = Path.Combine(dir, "run.tiltrec"), stats = Path.Combine(dir, "a.json");
            using (var run = ProgramProcess.Start("--headless", "--autoplay", "--seed", "8", "--data-dir", Path.Combine(dir, "data"), "--record", rec, "--stats", stats))
            {
                run.WaitForLogLine(Path.Combine(dir, "data"), "Scene \"Game\" (1) loaded");
                run.Signal(signal);
                Assert.Equal(0, run.WaitForExit());
                Assert.Contains(run.Lines, l => l.Contains("Recorded ") && l.Contains(rec));
            }
            var a = JsonDocument.Parse(File.ReadAllText(stats)).RootElement;
            Assert.True(a.GetProperty("frames").GetInt64() > 0);

            using var replay = ProgramProcess.Run("--headless", "--data-dir", Path.Combine(dir, "other"), "--replay", rec, "--stats", Path.Combine(dir, "b.json"));
            Assert.Equal(0, replay.ExitCode);
            var b = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "b.json"))).RootElement;
            Assert.Equal(a.GetProperty("frames").GetInt64(), b.GetProperty("frames").GetInt64());
            Assert.Equal(a.GetProperty("stateHash").GetString(), b.GetProperty("stateHash").GetString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_program_started_while_this_process_flips_between_ignoring_and_not_still_hears_the_signals()
    {
        // The runtime puts back a signal's first disposition (ignored, under nohup) each time a
        // registration for it ends, as an in-process run of the program in another test does; a
        // thread flipping SIGHUP stands in for that, racing every start.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-signal-" + Guid.NewGuid().ToString("n"));
        var ignore = new byte[IgnoredSignals.ActionSize];
        BitConverter.TryWriteBytes(ignore.AsSpan(0, IntPtr.Size), 1L); // SIG_IGN
        var deflt = new byte[IgnoredSignals.ActionSize];
        var saved = new byte[IgnoredSignals.ActionSize];
        Assert.Equal(0, IgnoredSignals.sigaction(1, null, saved));
        bool stop = false;
        var flipper = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                IgnoredSignals.sigaction(1, ignore, null);
                Thread.SpinWait(50);
                IgnoredSignals.sigaction(1, deflt, null);
                Thread.SpinWait(50);
            }
        });
        flipper.Start();
        try
        {
            for (int i = 0; i < 6; i++)
            {
                string data = Path.Combine(dir, "data" + i);
                using var run = ProgramProcess.Start("--headless", "--data-dir", data);
                run.WaitForLogLine(data, "Tiltshot starting");
                Assert.True((ChildIgnoredSignals(run.Id) & 1) == 0, $"start {i}: the program ignores SIGHUP");
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
            flipper.Join();
            IgnoredSignals.sigaction(1, saved, null);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static ulong ChildIgnoredSignals(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        throw new InvalidOperationException($"/proc/{pid}/status has no SigIgn line");
    }

    /// <summary>This process ignores the signals until disposed, as under nohup or in a shell's background job; then what was there is put back.</summary>
    private sealed class IgnoredSignals : IDisposable
    {
        // Room for the C library's struct sigaction, whose first field is the handler.
        internal const int ActionSize = 256;
        private readonly List<(int sig, byte[] old)> saved = new();

        public IgnoredSignals(params int[] signals)
        {
            var ignore = new byte[ActionSize];
            BitConverter.TryWriteBytes(ignore.AsSpan(0, IntPtr.Size), 1L); // SIG_IGN
            foreach (int sig in signals)
            {
                var old = new byte[ActionSize];
                if (sigaction(sig, ignore, old) != 0) throw new InvalidOperationException($"sigaction({sig}) failed: errno {Marshal.GetLastPInvokeError()}");
                saved.Add((sig, old));
            }
            Assert.Equal(0x3UL, ProgramProcess.IgnoredSignals() & 0x3UL);
        }

        public void Dispose()
        {
            foreach (var (sig, old) in saved) sigaction(sig, old, null);
        }

        [DllImport("libc", SetLastError = true)]
        internal static extern int sigaction(int sig, byte[]? action, byte[]? old);
    }
}
