using System.Runtime.InteropServices;
using System.Text.Json;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

/// <summary>The program asked to stop by the system ends as Ctrl+C ends it: stats and a recording that replays.</summary>
public class SignalTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGHUP)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_stop_signal_ends_the_run_cleanly(PosixSignal signal)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-signal-" + Guid.NewGuid().ToString("n"));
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
}
