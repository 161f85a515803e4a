/*
 * Runs whole games headless and checks that a session opened by a test matches the program's own
 * run, and that a replay ends in the state its recording did. Most tests first make a run, through
 * GameRun or a recording session, then open a second session, step it and compare state hashes.
 * The first run must be over before its stats or recording are read. Each test works in a
 * temporary folder of its own, with separate data folders for the two runs, and deletes it at the
 * end.
 */
using System.Text.Json;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Services;
using Tiltshot.Session;
using Tiltshot.Tests;

namespace Tiltshot.UI.Tests;

/// <summary>The game's components keep single instances per class, so whole games in this project run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WholeGames
{
    /// <summary>
    /// Test classes that carry this name in their Collection attribute run one after another; a
    /// class under another name may run alongside them.
    /// </summary>
    public const string Name = "whole games";
}

/// <summary>A test opens the game on the program's own path and gets the program's game.</summary>
[Collection(WholeGames.Name)]
public class GameSessionTests
{
    /// <summary>
    /// The element returned reads from its JsonDocument, so disposing the document here would make
    /// the later GetProperty calls throw.
    /// </summary>
    private static JsonElement ReadJson(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_test_opening_the_game_as_the_program_does_plays_the_programs_game()
    {
        // The fresh Guid gives each run its own folder, so leftovers or a parallel run cannot
        // supply settings or files.
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-host-" + Guid.NewGuid().ToString("n"));
        try
        {
            var options = new ProgramOptions { Headless = true, Autoplay = true, Seed = 3, Frames = 1500, DataDir = Path.Combine(dir, "program"), Stats = Path.Combine(dir, "program.json") };
            // Run plays all 1500 frames and writes the stats file before it returns, which is why
            // the JSON can be read on the next line.
            Assert.Equal(0, new GameRun(options).Run());
            var program = ReadJson(options.Stats);

            // The options are the program's own except for the data folder: sharing it would let
            // the second game start from settings the first had left.
            using var game = GameSession.Open(options.Session(null, null) with { DataDir = Path.Combine(dir, "test") });
            var runtime = game.Runtime;
            Assert.True(runtime.Launch.Headless);
            Assert.True(runtime.Launch.Autoplay);
            Assert.False(runtime.Launch.Replaying);
            Assert.Equal(3UL, runtime.Random.Seed);
            Assert.Equal("Splash", runtime.Scenes.ActiveName);
            // The settings are the data folder's own database, as in the program.
            Assert.True(File.Exists(Path.Combine(dir, "test", StoredSettings.FileName)));

            // The count must equal the Frames option above, since the hashes are only comparable
            // after the same number of frames.
            for (int i = 0; i < 1500; i++) Assert.True(game.Host.Step());
            Assert.Equal(program.GetProperty("stateHash").GetString(), StateHash.ComputeText(runtime));
            // The runtime's time is rounded to six decimals to match the figure in the stats; the
            // unrounded double could differ in its last digits.
            Assert.Equal(program.GetProperty("gameSeconds").GetDouble(), Math.Round(runtime.Time.TimeAsDouble, 6));

            // The game's counters come from the same sources the program writes into its stats.
            var counters = new Dictionary<string, double>();
            // All sources add to one dictionary, so the counters can be looked up by name
            // whichever source supplied them.
            foreach (var source in runtime.StatsSources) source.CollectStats(counters);
            // Without this check the comparison below could pass with zero on both sides.
            Assert.True(counters["ballsFired"] > 0, "the built-in player fired");
            Assert.Equal(program.GetProperty("ballsFired").GetDouble(), counters["ballsFired"]);
            Assert.Equal(program.GetProperty("turns").GetDouble(), counters["turns"]);
        }
        finally
        {
            // The session is declared inside the try block, so it is disposed before this runs and
            // no longer holds files in the folder. The folder may be missing if the test failed
            // early.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_replay_meets_the_ads_service_the_recorded_run_did_whatever_its_command_line_says()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-host-" + Guid.NewGuid().ToString("n"));
        try
        {
            string rec = Path.Combine(dir, "run.tiltrec");
            var recorded = new ProgramOptions { Headless = true, Autoplay = true, Seed = 4, Frames = 900, DataDir = Path.Combine(dir, "data"), Record = rec, Stats = Path.Combine(dir, "a.json"), AdsFill = 0.3f, AdsLatency = 0.25f };
            Assert.Equal(0, new GameRun(recorded).Run());
            string? hash = ReadJson(recorded.Stats).GetProperty("stateHash").GetString();

            // The replay asks for a fill rate of 1 and gives no latency, so finding 0.3 and 0.25
            // below shows that both came from the recording.
            using var game = GameSession.Open(new SessionOptions { Replay = rec, DataDir = Path.Combine(dir, "other"), AdsFill = 1f });
            var ads = Assert.IsType<LocalAdsService>(game.Runtime.Services.Get<IAdsService>());
            Assert.Equal((0.3f, 0.25f), (ads.FillRate, ads.LatencySeconds));
            // Step returns false once the recording has no more frames, which ends the loop.
            while (game.Host.Step()) { }
            Assert.Equal(hash, StateHash.ComputeText(game.Runtime));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_test_replays_the_programs_recording_frame_by_frame_to_the_same_state()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-host-" + Guid.NewGuid().ToString("n"));
        try
        {
            string rec = Path.Combine(dir, "run.tiltrec");
            var recorded = new ProgramOptions { Headless = true, Autoplay = true, Seed = 11, Frames = 1200, DataDir = Path.Combine(dir, "data"), Record = rec, Stats = Path.Combine(dir, "a.json") };
            Assert.Equal(0, new GameRun(recorded).Run());
            string? hash = ReadJson(recorded.Stats).GetProperty("stateHash").GetString();

            // --seed is given but the recording's own wins, as in the program.
            using var game = GameSession.Open(new SessionOptions { Seed = 99, Replay = rec, DataDir = Path.Combine(dir, "other") });
            var runtime = game.Runtime;
            Assert.True(runtime.Launch.Replaying);
            Assert.True(runtime.Launch.Autoplay);
            Assert.Equal(11UL, runtime.Random.Seed);
            int frames = 0;
            while (game.Host.Step()) frames++;
            // Seeing exactly 1200 steps shows that the replay neither stops short nor runs past
            // the recorded frames.
            Assert.Equal(1200, frames);
            Assert.True(game.Host.Replay!.Finished);
            Assert.Equal(hash, StateHash.ComputeText(runtime));
            // The replay was given a data folder but must leave no settings database in it, unlike
            // the ordinary session in the first test.
            Assert.False(File.Exists(Path.Combine(dir, "other", StoredSettings.FileName)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Opening_a_replay_that_cannot_be_used_or_a_recording_that_cannot_be_written_fails_with_one_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-host-" + Guid.NewGuid().ToString("n"));
        try
        {
            // No game has run here to create the folder, and WriteAllText does not create missing
            // folders.
            Directory.CreateDirectory(dir);
            string junk = Path.Combine(dir, "junk.tiltrec");
            File.WriteAllText(junk, "not a recording");
            var e = Assert.Throws<RecordingException>(() => GameSession.Open(new SessionOptions { Replay = junk, DataDir = Path.Combine(dir, "data") }));
            // The message must be fit to print as a single line.
            Assert.DoesNotContain('\n', e.Message);

            // A folder where the recording's file should go.
            string taken = Path.Combine(dir, "taken");
            Directory.CreateDirectory(taken);
            e = Assert.Throws<RecordingException>(() => GameSession.Open(new SessionOptions { Record = taken, DataDir = Path.Combine(dir, "data") }));
            // The message has to name the path, so that the user can tell which recording could
            // not be written.
            Assert.Contains(taken, e.Message);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The button's centre in screen pixels, once it is shown at its full size and nothing covers it.</summary>
    private static System.Numerics.Vector2? Pressable(Runtime runtime, string name)
    {
        // Any missing link (object, button, rectangle or canvas) gives null, which the caller
        // takes as "not yet" and tries again next frame. A scale below 0.99 counts as still
        // growing.
        var button = runtime.Find(name)?.GetComponentInChildren<Button>();
        var rect = button?.GetComponent<RectTransform>();
        var canvas = button?.SceneObject.GetComponentInParent<Canvas>();
        if (button == null || rect == null || canvas == null || !button.IsUsable || rect.CanvasScale().X < 0.99f) return null;
        var at = canvas.CanvasToScreen(rect.CanvasRect().center);
        // The hit test at the button's own centre must return this same button; if something else
        // lies over it, the answer is null.
        return runtime.UI.ButtonAt(runtime, at) == button ? at : null;
    }

    /// <summary>
    /// Waits up to 2000 frames for the button to rest, taps its centre, then runs 20 frames so that
    /// the press can take effect before the caller looks.
    /// </summary>
    private static void Press(FrameHost host, string name)
    {
        // Where it stays from one frame to the next: a screen that slides in moves its buttons
        // from under a touch.
        System.Numerics.Vector2? at = null, before = null;
        Assert.True(host.StepUntil(() =>
        {
            // The last position is saved before the new one is read. For positions null, A, B, B
            // the condition first holds on the fourth reading; the null check keeps two nulls in a
            // row from counting as rest.
            before = at;
            at = Pressable(host.Runtime, name);
            return at != null && at == before;
        }, maxFrames: 2000), $"{name} never came to rest");
        host.Tap(at!.Value.X, at.Value.Y);
        host.Step(20);
    }

    [Fact]
    public void A_replay_shows_and_counts_but_opens_nothing_and_makes_no_folders()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-host-" + Guid.NewGuid().ToString("n"));
        try
        {
            string rec = Path.Combine(dir, "run.tiltrec");
            string listing = Path.Combine(TestFolders.Working, Tiltshot.Game.TakeScreenshot.ListingFolder);
            string recordedHash;
            // The block form closes the recording session before the replay opens the same file.
            using (var game = GameSession.Open(new SessionOptions { Seed = 5, DataDir = Path.Combine(dir, "data"), Record = rec }))
            {
                // The session itself asks a machine that only writes down what it was asked.
                // It answers as this machine's opener would, which the recording keeps: where
                // there is none, each press brings the alert, which Escape closes.
                var machine = new NullPlatform { TemporaryCachePath = Path.Combine(dir, "cache"), WorkingFolder = Path.Combine(dir, "working"), Opens = DesktopPlatform.HasOpener() };
                // This must come before the first press, so that the addresses go to the machine
                // that only lists them and not to the desktop.
                game.Runtime.Services.Install<IPlatform>(machine);
                for (int i = 0; i < 4; i++)
                {
                    Press(game.Host, i < 3 ? "MoreGamesButton" : "RateButton");
                    // The alert is expected exactly when the machine cannot open addresses; a
                    // missing alert component counts as not shown.
                    Assert.Equal(!machine.Opens, game.Host.Get<NativeAlert>() is { IsShown: true });
                    game.Host.PressKey(Key.Escape);
                    game.Host.Step(5);
                }
                game.Host.PressKey(Key.K);
                game.Host.Step(60);
                // Three presses of MoreGamesButton and one of RateButton make four requests,
                // whether or not the machine says it can open them.
                Assert.Equal(4, machine.OpenedAddresses.Count);
                Assert.True(Directory.Exists(Path.Combine(dir, "working", Tiltshot.Game.TakeScreenshot.ListingFolder)));
                // The hash is taken after the last step and while the runtime is alive, so it
                // describes the state the replay must reach.
                recordedHash = StateHash.ComputeText(game.Runtime);
                game.FinishRecording();
            }

            string[] lines;
            string cache;
            using (var replay = GameSession.Open(new SessionOptions { Replay = rec, DataDir = Path.Combine(dir, "other") }))
            {
                // Noted while the session is open, because the check that the folder is gone comes
                // after disposal.
                cache = replay.CacheDir;
                while (replay.Host.Step()) { }
                Assert.Equal(recordedHash, StateHash.ComputeText(replay.Runtime));
                lines = replay.Runtime.Log.RecentMessages.ToArray();
            }
            Assert.DoesNotContain(lines, l => l.Contains("Opened "));
            Assert.False(File.Exists(TestFolders.OpenedLog), "the system's opener was started");
            // The store captures were taken in the run's own folder, gone with it.
            Assert.False(Directory.Exists(listing), "the store capture made its folders in the working folder");
            Assert.False(Directory.Exists(cache));
            Assert.False(Directory.Exists(Path.Combine(dir, "other")));
            // Shows that the replayed presses did reach the point of opening an address and were
            // refused there; without it, the checks above would also pass if no button had been
            // pressed.
            Assert.Contains(lines, l => l.Contains("A replay opens no addresses"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
