/*
 * Tests the desktop side without opening a window: web addresses, a missing opener, line breaking,
 * the stats file, and recorded runs. Small helpers take the place of the machine and the game:
 * Monospace gives letters a known width, Counter supplies game counters, and a made-up opener name
 * can't be started. The stats test drives a FrameHost frame by frame, while the last test runs
 * GameRun twice in this process and compares the two stats files. The tests that write files do so
 * in a temporary folder and delete it at the end.
 */
using System.Text.Json;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.UI.Tests;

[Collection(WholeGames.Name)]
public class DesktopTests
{
    /// <summary>
    /// A null result means the address is refused. Accepted ones come back trimmed, with scheme and
    /// host in lower case, and a space or quote escaped (%20, %22), so the text stays one argument.
    /// The "--help" row would otherwise reach the opener as an option.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/tiltshot", "https://example.com/tiltshot")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.COM/a b?q=1&r=\"x\"  ", "https://example.com/a%20b?q=1&r=%22x%22")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://example.com/", null)]
    [InlineData("--help https://example.com", null)]
    [InlineData("example.com", null)]
    [InlineData("https://", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_plain_web_addresses_are_handed_to_the_system_as_one_escaped_argument(string? address, string? handed)
    {
        Assert.Equal(handed, DesktopPlatform.OpenableAddress(address));
    }

    // A machine with no opener (no xdg-open, say): the console gets one plain line, the system's
    // own words about the failed start go to the log file only.
    [Fact]
    public void With_no_program_to_open_pages_or_folders_the_console_says_so_in_plain_words()
    {
        string dir = Directory.CreateTempSubdirectory("tiltshot-opener-").FullName;
        try
        {
            var console = new StringWriter();
            var log = new Log { ConsoleWriter = console };
            log.OpenFile(Path.Combine(dir, "tiltshot.log"));
            var platform = new DesktopPlatform(dir, Path.Combine(dir, "cache"), null, log) { Opener = "tiltshot-no-such-opener" };
            Assert.False(platform.OpenUrl("https://example.com/tiltshot"));
            Assert.False(platform.OpenFolder(dir));
            log.CloseFile();

            string shown = console.ToString();
            Assert.Contains("Not opening https://example.com/tiltshot: tiltshot-no-such-opener could not be started", shown);
            Assert.Contains($"Not opening the folder {dir}: tiltshot-no-such-opener could not be started", shown);
            Assert.DoesNotContain("[error]", shown);
            Assert.DoesNotContain("An error occurred", shown);
            Assert.Contains("Starting tiltshot-no-such-opener: ", File.ReadAllText(Path.Combine(dir, "tiltshot.log")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Every character ten pixels wide at any size.</summary>
    private sealed class Monospace : IGlyphWidths
    {
        /// <summary>
        /// The size is ignored, so a width is ten times the number of characters; control
        /// characters, the newline among them, take no room.
        /// </summary>
        public float Advance(char c, float sizePx) => c < ' ' ? 0 : 10;
    }

    /// <summary>
    /// "TAP TO AIM" is 10 characters, 100 wide: too much for 95, so the break falls before AIM, but
    /// an exact fit for 100. There "AND RELEASE" would need 110 and splits too. A word wider than
    /// the box, 150 against 60, stays whole on a line of its own.
    /// </summary>
    [Theory]
    [InlineData("PLAY", 1000f, "PLAY")]
    [InlineData("TAP TO AIM AND RELEASE", 95f, "TAP TO|AIM AND|RELEASE")]
    [InlineData("TAP TO AIM AND RELEASE", 100f, "TAP TO AIM|AND|RELEASE")] // an exact fit stays on the line
    [InlineData("ONE\nTWO THREE", 1000f, "ONE|TWO THREE")]
    [InlineData("ONE\n\nTWO", 1000f, "ONE||TWO")]
    [InlineData("UNBREAKABLEWORD IS LONG", 60f, "UNBREAKABLEWORD|IS|LONG")]
    [InlineData("", 100f, "")]
    [InlineData("A B", 20f, "A|B")]
    public void Text_breaks_at_newlines_and_at_the_last_space_that_fits(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Layout(new Monospace(), text, 20f, width);
        var lines = new List<string>();
        for (int i = 0; i < layout.LineCount; i++)
        {
            // The space or newline at a break belongs to neither line, so the expected text has
            // "|" in its place.
            lines.Add(text[layout.Start(i)..layout.End(i)]);
            // A line may be too wide only if it has no space to break at.
            Assert.True(layout.Width(i) <= width || !lines[^1].Contains(' '), $"line {i} is wider than the box");
        }
        Assert.Equal(expected, string.Join("|", lines));
    }

    /// <summary>
    /// Offers one counter of its own and one whose name the program uses: the file must hold 42 for
    /// the first and the real 50 frames, not -1, for the second.
    /// </summary>
    private sealed class Counter : IStatsSource
    {
        public void CollectStats(IDictionary<string, double> counters)
        {
            counters["bricksBroken"] = 42;
            counters["frames"] = -1; // never overrides the program's own
        }
    }

    [Fact]
    public void The_stats_file_holds_the_frame_figures_and_the_games_counters()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-stats-" + Guid.NewGuid().ToString("n"));
        try
        {
            using var host = new FrameHost();
            host.Runtime.StatsSources.Add(new Counter());
            // A fault that repeats: written once, then counted.
            bool reported = false;
            // FirstTime keeps its state in the flag and is true once, so three rounds give one
            // message and two suppressed ones, the figures checked at the end.
            for (int i = 0; i < 3; i++)
                if (host.Runtime.Log.FirstTime(ref reported)) host.Runtime.Log.Error("the same fault again");
            var stats = new FrameStats(host.Runtime);
            for (int i = 0; i < 50; i++)
            {
                // Begin and End enclose each step: 50 pairs make the 50 frames in the file, of
                // which 40 count as steady.
                stats.Begin();
                host.Step();
                stats.End();
            }
            // The test doesn't create this folder, so Write has to.
            string path = Path.Combine(dir, "s.json");
            Assert.True(stats.Write(path, headless: true, "abc"));
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            Assert.Equal(50, root.GetProperty("frames").GetInt32());
            Assert.Equal(40, root.GetProperty("steadyFrames").GetInt32());
            Assert.Equal(50 / 60.0, root.GetProperty("gameSeconds").GetDouble(), 3);
            foreach (var key in new[] { "frameMicrosMean", "frameMicrosP99", "updateMicrosMean", "physicsMicrosMean", "drawMicrosMean", "bytesAllocatedPerFrame" })
                Assert.True(root.GetProperty(key).GetDouble() >= 0, key);
            Assert.True(root.GetProperty("frameMicrosP99").GetDouble() >= root.GetProperty("frameMicrosMean").GetDouble() * 0.5);
            Assert.Equal(42, root.GetProperty("bricksBroken").GetDouble());
            Assert.Equal("abc", root.GetProperty("stateHash").GetString());
            Assert.Equal(2, root.GetProperty("suppressedFaults").GetDouble());
            Assert.Single(host.Runtime.Log.RecentMessages, m => m.Contains("the same fault again"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_run_of_the_game_recorded_and_replayed_ends_in_the_same_state()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-run-" + Guid.NewGuid().ToString("n"));
        try
        {
            string rec = Path.Combine(dir, "run.tiltrec");
            var first = new ProgramOptions { Headless = true, Frames = 240, Seed = 5, DataDir = Path.Combine(dir, "data"), Record = rec, Stats = Path.Combine(dir, "a.json") };
            Assert.Equal(0, new GameRun(first).Run());
            // No seed or frame count is given: both come from the recording, and the stats below
            // must show the recorded 5 and 240. The separate data folder keeps the first run's
            // stored settings out of it.
            var again = new ProgramOptions { Headless = true, DataDir = Path.Combine(dir, "other"), Replay = rec, Stats = Path.Combine(dir, "b.json") };
            Assert.Equal(0, new GameRun(again).Run());

            JsonElement Read(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, name))).RootElement;
            var a = Read("a.json");
            var b = Read("b.json");
            Assert.Equal(240, b.GetProperty("frames").GetInt32());
            Assert.Equal(5UL, b.GetProperty("seed").GetUInt64());
            Assert.Equal(a.GetProperty("stateHash").GetString(), b.GetProperty("stateHash").GetString());
            // The replay used the recorded settings in memory, not a database of its own.
            Assert.False(File.Exists(Path.Combine(dir, "other", StoredSettings.FileName)));

            // A foreign file is refused before anything runs.
            string junk = Path.Combine(dir, "junk.tiltrec");
            File.WriteAllText(junk, "not a recording");
            // The first run's data folder exists already, so here the missing stats file, not a
            // missing folder, is the sign that nothing ran.
            Assert.Equal(1, new GameRun(new ProgramOptions { Headless = true, DataDir = Path.Combine(dir, "data"), Replay = junk, Stats = Path.Combine(dir, "c.json") }).Run());
            Assert.False(File.Exists(Path.Combine(dir, "c.json")));
            // A headless capture is refused up front.
            Assert.Equal(1, new GameRun(new ProgramOptions { Headless = true, Frames = 1, Capture = Path.Combine(dir, "x.png") }).Run());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
