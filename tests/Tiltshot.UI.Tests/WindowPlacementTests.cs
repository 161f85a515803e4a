/*
 * Checks three things about the remembered window: how a saved placement is fitted to the current
 * monitors, when a changed placement is due to be written, and how the file is written and read.
 * The fitting cases are text rows parsed by small helpers. The timing tests pass in their own
 * clock values and follow one cycle: observe the window, ask whether a write is due, then report
 * it as saved or postpone it. The file tests work in temporary folders, and the last of them
 * starts the real program headless.
 */
using Tiltshot.Desktop;

namespace Tiltshot.UI.Tests;

/// <summary>The remembered window: fitted to the monitors there are, written safely, written soon after a change and not on every frame.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// The row with a saved 50x50 window expects 180x320, so that row depends on these two values.
    /// </summary>
    private const int MinWidth = GameWindow.DefaultWidth / 3, MinHeight = GameWindow.DefaultHeight / 3;

    /// <summary>
    /// Centring on a 1920x1080 primary gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60;
    /// moving in from the right edge gives 1920 - 540 = 1380. In the shorter monitor row the
    /// overlap is measured by area: 220 x 700 = 154000 on the first monitor beats 320 x 420 =
    /// 134400 on the second, although more of the width lies on the second.
    /// </summary>
    [Theory]
    // monitors (x,y,w,h; the primary first), the window as left (x,y,w,h[,full]) → as it comes back
    [InlineData("0,0,1920,1080", "100,50,540,960", "100,50,540,960")]                           // on screen: as it was
    [InlineData("0,0,1920,1080;1920,0,1920,1080", "1700,100,540,960", "1700,100,540,960")]      // across two monitors: both cover it
    [InlineData("0,0,1920,1080", "2500,100,540,960", "690,60,540,960")]                         // its monitor is gone: centred on the primary
    [InlineData("0,0,1920,1080", "1700,100,540,960", "1380,100,540,960")]                       // partly off the right edge: moved in
    [InlineData("0,0,1920,1080", "100,-200,540,960", "100,0,540,960")]                          // partly above the top
    [InlineData("0,0,1280,720", "100,50,1080,1920", "100,0,1080,720")]                          // taller than the screen: shrunk to it
    [InlineData("0,0,1280,720", "-50,-50,3000,3000", "0,0,1280,720")]                           // larger every way
    [InlineData("0,0,1920,1080;-1280,0,1280,1024", "-1000,30,540,960", "-1000,30,540,960")]     // negative x on a left monitor
    [InlineData("0,0,1920,1080", "-1000,30,540,960", "690,60,540,960")]                         // ... that is gone
    [InlineData("0,0,1920,1080;0,-1080,1920,1080", "200,-900,540,960", "200,-900,540,960")]     // a monitor above
    [InlineData("0,0,1920,1080", "2500,100,540,960,full", "690,60,540,960,full")]               // fullscreen on a monitor that is gone
    [InlineData("0,0,1920,1080;1920,0,2560,1440", "2200,100,540,960,full", "2200,100,540,960,full")] // fullscreen on a second one
    [InlineData("0,0,1920,1080;1920,0,1280,720", "1700,300,540,700", "1380,300,540,700")]       // hangs below a shorter monitor: onto the one it overlaps most
    [InlineData("0,0,1920,1080;0,0,1920,1080", "1700,100,540,960", "1380,100,540,960")]         // mirrored monitors
    [InlineData("0,0,1920,1080", "100,100,50,50", "100,100,180,320")]                           // below the window's minimum
    [InlineData("", "100,50,540,960", "none")]                                                  // no monitor known: nothing to check against
    public void A_remembered_window_comes_back_wholly_on_the_screens_there_are(string monitors, string saved, string expected)
    {
        // Splitting an empty string yields one empty item, which int.Parse would reject, so the
        // case without monitors gets its empty array here.
        var rects = monitors.Length == 0 ? [] : monitors.Split(';').Select(m => Rect(m.Split(','))).ToArray();
        var fitted = WindowPlacement.FitToScreens(Placement(saved), rects, MinWidth, MinHeight);
        Assert.Equal(expected == "none" ? null : Placement(expected), fitted);
        if (fitted is not { } f) return;
        // Every corner of what comes back is on a monitor.
        var w = f.Window;
        // Right and Bottom lie one past the last pixel, hence the - 1: a window at 1380 with width
        // 540 ends on pixel 1919. The corners may be on different monitors, as in the row that
        // spans two.
        foreach (var (x, y) in new[] { (w.X, w.Y), (w.Right - 1, w.Y), (w.X, w.Bottom - 1), (w.Right - 1, w.Bottom - 1) })
            Assert.Contains(rects, m => m.Contains(x, y));
    }

    private static WindowRect Rect(string[] n) => new(int.Parse(n[0]), int.Parse(n[1]), int.Parse(n[2]), int.Parse(n[3]));
    /// <summary>
    /// Takes "x,y,w,h" with an optional fifth item "full"; Rect reads only the first four, so the
    /// flag does not disturb it.
    /// </summary>
    private static WindowPlacement Placement(string text)
    {
        var n = text.Split(',');
        return new WindowPlacement(Rect(n), n.Length > 4 && n[4] == "full");
    }

    /// <summary>
    /// The tracker tests begin here, and a tracker takes the placement it is built with as already
    /// saved.
    /// </summary>
    private static readonly WindowPlacement Start = new(new WindowRect(690, 60, 540, 960), false);
    /// <summary>
    /// The simulated loop asks once per frame, so a write can land up to one frame after its limit;
    /// the tolerances below allow for that.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void A_window_dragged_for_three_seconds_is_written_about_every_second_and_the_last_place_soon_after_it_stops()
    {
        var tracker = new PlacementTracker(Start);
        var writes = new List<(double at, int x)>();
        double now = 10;
        // 180 frames at 1/60 s make the three seconds. The window moves on every one, so it never
        // rests and the writes during the drag have to come from the MostUnsavedSeconds limit.
        for (int i = 1; i <= 180; i++, now += Frame)
        {
            tracker.Observe(Start.Window with { X = 690 + i }, fullscreen: false, minimised: false, now);
            Step(tracker, now, writes);
        }
        // The loop has already advanced the clock past the last move, so one frame is taken off
        // again.
        double stopped = now - Frame;
        // Nothing is observed in these two seconds: the last write has to become due by the
        // passing of time alone.
        for (int i = 0; i < 120; i++, now += Frame) Step(tracker, now, writes);

        Assert.InRange(writes.Count, 3, 4);
        Assert.True(writes[0].at - 10 <= PlacementTracker.MostUnsavedSeconds + Frame, "the first write comes within a second of the first move");
        // After a write the next move is seen one frame later, so a gap may exceed the limit by a
        // frame; the extra half frame leaves room for rounding in the summed clock.
        for (int i = 1; i < writes.Count; i++)
            Assert.True(writes[i].at - writes[i - 1].at <= PlacementTracker.MostUnsavedSeconds + 1.5 * Frame, $"writes {writes[i - 1].at} and {writes[i].at}");
        Assert.Equal(690 + 180, writes[^1].x);
        Assert.InRange(writes[^1].at - stopped, 0, PlacementTracker.QuietSeconds + Frame);
        Assert.False(tracker.Unsaved);
    }

    /// <summary>
    /// Plays the part of the caller's frame loop. Saved has to follow the write, because it makes
    /// the current placement the one that later changes are compared with.
    /// </summary>
    private static void Step(PlacementTracker tracker, double now, List<(double, int)> writes)
    {
        if (!tracker.Due(now)) return;
        writes.Add((now, tracker.Current.Window.X));
        tracker.Saved();
    }

    [Fact]
    public void A_minimised_or_zero_sized_window_is_not_kept_and_fullscreen_keeps_the_windows_place()
    {
        var tracker = new PlacementTracker(Start);
        // Windows parks minimised windows at -32000. The size here is not zero, so only the
        // minimised flag can rule this rectangle out; the next call covers the opposite case.
        tracker.Observe(new WindowRect(-32000, -32000, 160, 28), fullscreen: false, minimised: true, 1);
        tracker.Observe(new WindowRect(0, 0, 0, 0), fullscreen: false, minimised: false, 2);
        Assert.Equal(Start, tracker.Current);
        Assert.False(tracker.Unsaved);
        Assert.False(tracker.Due(100));

        // The rectangle reported in fullscreen is the monitor's, so only the flag may be taken
        // over. Otherwise the place to return to would be lost.
        tracker.Observe(new WindowRect(0, 0, 1920, 1080), fullscreen: true, minimised: false, 3);
        Assert.Equal(Start with { Fullscreen = true }, tracker.Current);
        Assert.True(tracker.Due(4));
        tracker.Saved();
        // Back from fullscreen to where it was: only the flag changes.
        tracker.Observe(Start.Window, fullscreen: false, minimised: false, 5);
        Assert.Equal(Start, tracker.Current);
        Assert.True(tracker.Unsaved);
    }

    [Fact]
    public void A_window_moved_and_put_back_before_it_is_written_needs_no_write_and_a_failed_write_waits_before_trying_again()
    {
        var tracker = new PlacementTracker(Start);
        tracker.Observe(Start.Window with { X = 10 }, false, false, 1.0);
        tracker.Observe(Start.Window, false, false, 1.2);
        // Unsaved compares with the last saved placement instead of remembering that something
        // moved, so returning to the start cancels the pending write.
        Assert.False(tracker.Unsaved);
        Assert.False(tracker.Due(5));

        tracker.Observe(Start.Window with { X = 10 }, false, false, 6.0);
        Assert.False(tracker.Due(6.0 + PlacementTracker.QuietSeconds - Frame));
        Assert.True(tracker.Due(6.6));
        // Stands for a write that failed at 6.6: the placement stays unsaved and a new quiet
        // period runs from that moment, so the next attempt does not come on the following frame.
        tracker.Postpone(6.6);
        Assert.False(tracker.Due(6.6 + Frame));
        Assert.True(tracker.Due(6.6 + PlacementTracker.QuietSeconds));
    }

    [Fact]
    public void The_placement_file_is_replaced_whole_and_read_back_as_written()
    {
        string dir = TempDir();
        try
        {
            string path = Path.Combine(dir, WindowPlacementFile.FileName);
            // What a write killed half-way leaves beside the file changes nothing.
            File.WriteAllText(path + ".tmp", "{\"vers");
            var first = new WindowPlacement(new WindowRect(-1270, -40, 700, 1000), true);
            Assert.True(WindowPlacementFile.Write(path, first, out _));
            Assert.Equal(first, WindowPlacementFile.Read(path, out string? problem));
            Assert.Null(problem);

            var second = first with { Fullscreen = false, Window = new WindowRect(5, 6, 300, 400) };
            Assert.True(WindowPlacementFile.Write(path, second, out _));
            Assert.Equal(second, WindowPlacementFile.Read(path, out _));
            // The placement file must be the only one left, so the stale .tmp planted above has to
            // be gone as well.
            Assert.Equal([path], Directory.GetFiles(dir));

            // A missing file is an ordinary case: no placement, but no problem reported either,
            // unlike a damaged one.
            Assert.Null(WindowPlacementFile.Read(Path.Combine(dir, "missing.json"), out problem));
            Assert.Null(problem);

            // A folder that cannot be written says why and throws nothing.
            string blocked = Path.Combine(path, WindowPlacementFile.FileName);
            // The path treats the existing placement file as a folder, so the write fails whatever
            // the user's permissions are.
            Assert.False(WindowPlacementFile.Write(blocked, second, out problem));
            Assert.NotNull(problem);
            Assert.Equal(second, WindowPlacementFile.Read(path, out _));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each reason is a fragment the message must contain. The row holding only "x" expects the
    /// version complaint, so the version is checked before the missing fields. 1.5 is no whole
    /// number, and 99999999999 exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\u0001garbage", "not readable JSON")]
    [InlineData("", "not readable JSON")]
    [InlineData("[1, 2]", "holds no placement")]
    [InlineData("{\"x\": 1}", "no version")]
    [InlineData("{\"version\": 2, \"x\": 1, \"y\": 1, \"width\": 540, \"height\": 960, \"fullscreen\": false}", "another version")]
    [InlineData("{\"version\": 1, \"y\": 1, \"width\": 540, \"height\": 960, \"fullscreen\": false}", "\"x\"")]
    [InlineData("{\"version\": 1, \"x\": 1.5, \"y\": 1, \"width\": 540, \"height\": 960, \"fullscreen\": false}", "\"x\"")]
    [InlineData("{\"version\": 1, \"x\": 1, \"y\": \"top\", \"width\": 540, \"height\": 960, \"fullscreen\": false}", "\"y\"")]
    [InlineData("{\"version\": 1, \"x\": 1, \"y\": 1, \"width\": 0, \"height\": 960, \"fullscreen\": false}", "\"width\"")]
    [InlineData("{\"version\": 1, \"x\": 1, \"y\": 1, \"width\": 540, \"height\": -960, \"fullscreen\": false}", "\"height\"")]
    [InlineData("{\"version\": 1, \"x\": 99999999999, \"y\": 1, \"width\": 540, \"height\": 960, \"fullscreen\": false}", "\"x\"")]
    [InlineData("{\"version\": 1, \"x\": 1, \"y\": 1, \"width\": 540, \"height\": 960, \"fullscreen\": \"yes\"}", "\"fullscreen\"")]
    public void A_damaged_or_foreign_placement_file_gives_a_reason_and_no_placement(string text, string reason)
    {
        string dir = TempDir();
        try
        {
            string path = Path.Combine(dir, WindowPlacementFile.FileName);
            File.WriteAllText(path, text);
            Assert.Null(WindowPlacementFile.Read(path, out string? problem));
            Assert.Contains(reason, problem);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_run_neither_reads_nor_writes_the_window_placement()
    {
        string dir = TempDir();
        try
        {
            string path = Path.Combine(dir, WindowPlacementFile.FileName);
            // Reading this text as a placement would give a problem to report, and writing would
            // replace it, so silence and unchanged text together show that the file was left
            // alone.
            File.WriteAllText(path, "not a placement");
            using var run = ProgramProcess.Run("--headless", "--frames", "30", "--data-dir", dir);
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain(run.Lines, l => l.Contains("window placement", StringComparison.OrdinalIgnoreCase));
            Assert.Equal("not a placement", File.ReadAllText(path));
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Creates the folder at once, since the tests write straight into it and their cleanup deletes
    /// it without checking that it exists. The caller has to delete it.
    /// </summary>
    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-window-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
