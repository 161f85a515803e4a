using System.Globalization;
using System.Text.RegularExpressions;

namespace Tiltshot.Engine.Tests;

/// <summary>The log file: one a run with the last few kept, and the date and time on every line.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tiltshot-log-" + Guid.NewGuid().ToString("n"));
    private readonly Log log = new() { ToConsole = false };

    public LogFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.CloseFile();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Path0 => Path.Combine(dir, "tiltshot.log");

    private string[] LogNames() =>
        Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    // Runs before: which of tiltshot.log, .1 … .4 were there (by the run each came from), and
    // what each place holds after the next run's start (null: no file there).
    [Theory]
    [InlineData("0 1 2 3 4", "0 1 2 3")]   // a full row: the oldest goes
    [InlineData("0", "0 - - -")]           // a first earlier run
    [InlineData("0 - 2", "0 - 2 -")]       // a gap stays a gap; nothing is lost past it
    [InlineData("- 1 2 3 4", "- 1 2 3")]   // the last log was removed by hand
    [InlineData("", "- - - -")]            // the first run ever
    public void A_run_moves_the_earlier_logs_on_and_the_oldest_away(string before, string after)
    {
        var present = before.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int n = 0; n < present.Length; n++)
            if (present[n] != "-") File.WriteAllText(n == 0 ? Path0 : Log.RotatedName(Path0, n), $"run {present[n]}\n");

        log.OpenFile(Path0, keepPrevious: 4);
        log.Info("this run");
        log.CloseFile();

        Assert.EndsWith("[info] this run\n", File.ReadAllText(Path0).ReplaceLineEndings("\n"));
        var expected = after.Split(' ');
        for (int n = 1; n <= 4; n++)
        {
            string place = Log.RotatedName(Path0, n);
            if (expected[n - 1] == "-") Assert.False(File.Exists(place), $"{place} should not be there");
            else Assert.Equal($"run {expected[n - 1]}\n", File.ReadAllText(place));
        }
        // Never more than this run's and four earlier ones.
        Assert.True(LogNames().Length <= 5, string.Join(", ", LogNames()));
        Assert.False(File.Exists(Log.RotatedName(Path0, 5)));
    }

    [Fact]
    public void Many_runs_keep_five_files_and_the_newest_four_before_this_one()
    {
        for (int run = 1; run <= 9; run++)
        {
            log.OpenFile(Path0, keepPrevious: 4);
            log.Info($"run {run}");
            log.CloseFile();
        }
        Assert.Equal(new[] { "tiltshot.1.log", "tiltshot.2.log", "tiltshot.3.log", "tiltshot.4.log", "tiltshot.log" }, LogNames());
        Assert.Contains("run 9", File.ReadAllText(Path0));
        Assert.Contains("run 8", File.ReadAllText(Log.RotatedName(Path0, 1)));
        Assert.Contains("run 5", File.ReadAllText(Log.RotatedName(Path0, 4)));
    }

    [Fact]
    public void Without_rotation_a_run_adds_to_the_log_that_is_there()
    {
        File.WriteAllText(Path0, "run 0\n");
        log.OpenFile(Path0);
        log.Info("run 1");
        log.CloseFile();
        Assert.StartsWith("run 0\n", File.ReadAllText(Path0).ReplaceLineEndings("\n"));
        Assert.Equal(new[] { "tiltshot.log" }, LogNames());
    }

    [Fact]
    public void Every_line_carries_the_local_date_time_and_offset()
    {
        var before = DateTimeOffset.Now.AddSeconds(-1);
        log.OpenFile(Path0, keepPrevious: 4, firstLine: "the first line");
        log.Info("an info line");
        log.Warning("a warning");
        log.Detail("a detail");
        log.InfoFromFrame("a line from the frame");
        log.CloseFile();
        var after = DateTimeOffset.Now.AddSeconds(1);

        var lines = File.ReadAllLines(Path0);
        Assert.Equal(5, lines.Length);
        Assert.EndsWith("[info] the first line", lines[0]);
        var shape = new Regex(@"^(\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}[+-]\d{2}:\d{2}) \[(info|warning)\] ");
        foreach (var line in lines)
        {
            var m = shape.Match(line);
            Assert.True(m.Success, line);
            var at = DateTimeOffset.ParseExact(m.Groups[1].Value, Log.TimeFormat, CultureInfo.InvariantCulture);
            Assert.InRange(at, before, after);
            Assert.Equal(before.Offset, at.Offset);
        }
        // The console and the kept messages read the same.
        Assert.All(log.RecentMessages, m => Assert.Matches(shape, m));
    }
}
