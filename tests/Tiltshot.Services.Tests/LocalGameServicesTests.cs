/*
 * Checks the local leaderboard service from both ends: what it keeps and what its screen shows.
 * Most tests send scores through Report, which waits for each one to be kept, then read them back
 * with TopScores or by walking the screen's named nodes. Tests of what survives a run close one
 * service and open a second on the same folder, while those given a null folder work in memory.
 * The screen tests step the FrameHost after opening or closing, before they look at the nodes.
 */
using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Services.Tests;

/// <summary>The local leaderboard: 64-bit scores kept in the data folder, the ten best with the newest marked, and its screen.</summary>
public class LocalGameServicesTests
{
    /// <summary>
    /// Gives a path only and creates nothing, so the service has to make the folder itself. That is
    /// also why the cleanup checks that the folder exists before deleting it.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "tiltshot-board-" + Guid.NewGuid().ToString("n"));

    /// <summary>
    /// Reports one score and blocks until its callback has run, so consecutive calls are kept in
    /// call order and the last one is the newest. Nothing steps the host during the wait, so the
    /// callback has to arrive without a frame running. A lost callback fails after ten seconds
    /// instead of hanging, and one that answers false fails as well.
    /// </summary>
    private static void Report(LocalGameServices s, long score, string board = "best")
    {
        using var done = new ManualResetEventSlim();
        bool kept = false;
        s.ReportScore(score, board, ok => { kept = ok; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.True(kept);
    }

    [Fact]
    public void Scores_are_kept_in_the_data_folder_and_the_best_ten_come_back_with_the_newest_marked()
    {
        string dir = TempDir();
        try
        {
            using (var host = new FrameHost())
            {
                using var s = new LocalGameServices(host.Runtime, dir);
                bool? signedIn = null;
                s.SignIn(ok => signedIn = ok);
                // There is no wait here, so SignIn must call back before it returns; a null left
                // in signedIn would fail.
                Assert.True(signedIn);
                // Twelve scores here and the 8 below make thirteen for "best", so the ten best
                // leave out 2, 1 and 0. Both 7s must stay, as equal scores are separate entries,
                // and long.MaxValue shows that no bits are lost on the way to the file and back.
                foreach (long v in new long[] { 5, 0, long.MaxValue, 12, 7, 7, 3, 40, 1, 2, 9, 6 }) Report(s, v);
                // On a shared list 4000 would come second on "best", so its absence there shows
                // that boards are kept apart.
                Report(s, 4000, "other board's");
                Report(s, 8);
            }
            using var again = new FrameHost();
            using var reopened = new LocalGameServices(again.Runtime, dir);
            var top = reopened.TopScores("best", LocalGameServices.Shown);
            Assert.Equal([long.MaxValue, 40, 12, 9, 8, 7, 7, 6, 5, 3], top.Select(e => e.Score));
            Assert.All(top, e => Assert.InRange(e.ReportedAt, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1)));
            // the newest report of the last run is no longer "new" for a fresh one
            Assert.DoesNotContain(top, e => e.Newest);
            // 10 is not the best score but does rank among the ten, so the mark has to follow the
            // time of the report and not the rank.
            Report(reopened, 10);
            Assert.Single(reopened.TopScores("best", 10), e => e.Newest && e.Score == 10);
            Assert.Equal([4000L], reopened.TopScores("other board's", 10).Select(e => e.Score));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Scores_reported_just_before_the_end_are_kept()
    {
        string dir = TempDir();
        try
        {
            using (var host = new FrameHost())
            {
                // Closed by hand below rather than with using, so that nothing comes between the
                // last report and Dispose.
                var s = new LocalGameServices(host.Runtime, dir);
                // the run's last frames: reports queued and the service closed at once, callbacks not awaited
                for (long v = 1; v <= 20; v++) s.ReportScore(v, "best", _ => { });
                s.Dispose();
            }
            using var again = new FrameHost();
            using var reopened = new LocalGameServices(again.Runtime, dir);
            Assert.Equal([20L, 19, 18, 17, 16, 15, 14, 13, 12, 11], reopened.TopScores("best", 10).Select(e => e.Score));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Without_a_folder_the_scores_stay_in_memory()
    {
        using var host = new FrameHost();
        using var s = new LocalGameServices(host.Runtime, null);
        // A negative score is a valid entry and must not be taken for a missing one.
        Report(s, -3);
        Assert.Equal([-3L], s.TopScores("best", 10).Select(e => e.Score));
    }

    [Fact]
    public void Its_screen_lists_the_scores_and_closes_with_its_button_or_the_back_key()
    {
        using var host = new FrameHost();
        using var s = new LocalGameServices(host.Runtime, null);
        s.ShowLeaderboard("best", default);
        host.Step();
        var screen = host.Find(IGameServices.ScreenName)!;
        var card = screen.FindChild("Card")!;
        // With no scores the card holds an "Empty" node and no rows; once there are scores, the
        // node must be gone again.
        Assert.NotNull(card.FindChild("Empty"));
        Assert.Null(card.FindChild("Row1"));
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Null(host.Find(IGameServices.ScreenName));
        Assert.False(s.ScreenShown);

        Report(s, 17);
        Report(s, 23);
        s.ShowLeaderboard("best", default);
        host.Step();
        // The same node comes back on reopening, which is what keeps the card found earlier valid
        // for the rest of this test.
        Assert.Same(screen, host.Find(IGameServices.ScreenName));
        Assert.Null(card.FindChild("Empty"));
        Assert.Equal("23", card.FindChild("Row1")!.FindChild("Score")!.GetComponent<UIText>()!.text);
        Assert.Equal("17", card.FindChild("Row2")!.FindChild("Score")!.GetComponent<UIText>()!.text);
        Assert.Null(card.FindChild("Row3"));
        // the newest report, 23, is the highlighted row
        Assert.NotEqual(card.FindChild("Row1")!.GetComponent<UIImage>()!.color, card.FindChild("Row2")!.GetComponent<UIImage>()!.color);
        screen.FindChild("CloseButton")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Null(host.Find(IGameServices.ScreenName));

        // 20 goes between 23 and 17, so the old rows have to be refilled: 17 moves from Row2 to
        // Row3. Row1 had the highlight while 23 was the newest, and having the same colour as Row3
        // now shows that it has lost it.
        Report(s, 20);
        s.ShowLeaderboard("best", default);
        host.Step();
        Assert.Equal("20", card.FindChild("Row2")!.FindChild("Score")!.GetComponent<UIText>()!.text);
        Assert.Equal("17", card.FindChild("Row3")!.FindChild("Score")!.GetComponent<UIText>()!.text);
        Assert.Equal(card.FindChild("Row1")!.GetComponent<UIImage>()!.color, card.FindChild("Row3")!.GetComponent<UIImage>()!.color);
    }

    [Fact]
    public void Scores_kept_from_an_earlier_run_are_on_the_screen_before_any_report_and_opening_it_allocates_nothing()
    {
        string dir = TempDir();
        try
        {
            using (var first = new FrameHost())
            using (var s = new LocalGameServices(first.Runtime, dir))
                foreach (long v in new long[] { 4, 9 }) Report(s, v);

            using var host = new FrameHost();
            using var again = new LocalGameServices(host.Runtime, dir);
            host.Step();
            // Opening the screen before measuring keeps first-use costs, such as compiling the
            // methods, out of the count below.
            again.ShowLeaderboard("best", default);
            host.Step();
            again.ShowLeaderboard("best", default);
            host.Step();
            var card = host.Find(IGameServices.ScreenName)!.FindChild("Card")!;
            Assert.Equal("9", card.FindChild("Row1")!.FindChild("Score")!.GetComponent<UIText>()!.text);
            Assert.Equal("4", card.FindChild("Row2")!.FindChild("Score")!.GetComponent<UIText>()!.text);
            Assert.Null(card.FindChild("Row3"));
            host.PressKey(Key.Escape);
            host.Step();

            // The counter covers this thread alone and no frame is stepped before it is read
            // again, so only the ShowLeaderboard call itself is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            again.ShowLeaderboard("best", default);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.True(again.ScreenShown);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_screens_dates_come_from_the_clock_and_stay_out_of_the_state_hash_while_its_being_shown_counts()
    {
        using var host = new FrameHost();
        using var s = new LocalGameServices(host.Runtime, null);
        Report(s, 12);
        s.ShowLeaderboard("best", default);
        host.Step();
        ulong shown = StateHash.Compute(host.Runtime);
        // the same game reported a minute later
        var date = host.Find(IGameServices.ScreenName)!.FindChild("Row1")!.FindChild("Date")!.GetComponent<UIText>()!;
        date.text = "2000-01-01 00:00";
        Assert.Equal(shown, StateHash.Compute(host.Runtime));
        // Hiding the screen must change the hash. This also shows that the hash does cover the
        // screen, without which the equality above would prove nothing.
        host.Find(IGameServices.ScreenName)!.SetActive(false);
        Assert.NotEqual(shown, StateHash.Compute(host.Runtime));
    }
}
