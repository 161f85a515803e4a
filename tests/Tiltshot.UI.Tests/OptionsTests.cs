/*
 * Runs whole headless games over a temporary data folder and checks what survives closing and
 * opening them again. A test opens a session with OpenToMenu, acts on the screens through Press or
 * plants progress with LookBought, disposes the session, then opens another on the same folder to
 * read back what was stored. Flush writes the stores out where a test depends on planted or
 * cleared progress. The class shares the WholeGames collection, whose tests xUnit does not run in
 * parallel with each other, which matters because some game state, such as
 * GameOptions.ReducedMotion, is static.
 */
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Services;
using Tiltshot.Session;

namespace Tiltshot.UI.Tests;

/// <summary>The options screen over a real data folder: every choice kept across a restart, and RESET PROGRESS taking exactly the progress.</summary>
[Collection(WholeGames.Name)]
public class OptionsTests
{
    /// <summary>
    /// Only makes up a unique path and creates nothing, which is why the tests check that the
    /// folder exists before deleting it.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "tiltshot-options-" + Guid.NewGuid().ToString("n"));

    /// <summary>The game opened as the program opens it, headless, on the main menu with its buttons usable.</summary>
    private static GameSession OpenToMenu(string data)
    {
        var game = GameSession.Open(new SessionOptions { Seed = 2, DataDir = data, Log = new Log { ToConsole = false } });
        // The scene's name alone is not enough, since the tests go on to use objects such as
        // GameOptions. The limit turns a game that never gets there into a failed assert instead
        // of an endless loop.
        Assert.True(game.Host.StepUntil(() => game.Runtime.Scenes.ActiveName == "Game" && game.Host.Get<GameOptions>() != null, 2_000));
        game.Host.Step(90);
        return game;
    }

    /// <summary>
    /// Follows the path one name at a time from the screen's root, hidden children included, so
    /// "Card/ConfirmButton" finds Card first and then ConfirmButton beneath it. A missing name
    /// throws with the full path; an object without a Button gives null despite the return type.
    /// </summary>
    private static Button ButtonOn(GameSession game, string screen, string path)
    {
        var o = Root(game, screen);
        foreach (var name in path.Split('/')) o = o.FindChild(name, includeHidden: true) ?? throw new InvalidOperationException($"{screen} has no {path}");
        return o.GetComponent<Button>()!;
    }

    /// <summary>
    /// Roots must list inactive screens too: the cancel test looks up the confirmation after it has
    /// closed.
    /// </summary>
    private static SceneObject Root(GameSession game, string screen) =>
        game.Runtime.Roots.FirstOrDefault(r => r.Name == screen) ?? throw new InvalidOperationException($"no screen {screen}");

    private static void Press(GameSession game, string screen, string path)
    {
        // Click is called on the button itself, not through a pointer, so the assert on IsUsable
        // is what keeps a test from pressing something a player could not. The steps afterwards
        // let the screen react before the next press.
        var b = ButtonOn(game, screen, path);
        Assert.True(b.IsUsable, $"{screen}/{path} cannot be pressed");
        b.Click();
        game.Host.Step(40);
    }

    [Fact]
    public void Every_choice_takes_effect_at_once_and_is_there_after_a_restart()
    {
        string data = TempDir();
        try
        {
            using (var game = OpenToMenu(data))
            {
                Press(game, "MainMenuGUI", "OptionsButton");
                var slider = ButtonOn(game, "OptionsGUI", "VolumeRow/Slider").GetComponent<Slider>()!;
                // Three steps down leave the volume at 70, the value the second session reads
                // back.
                for (int i = 0; i < 3; i++) slider.Step(-1);
                Press(game, "OptionsGUI", "MuteRow/Button");
                Press(game, "OptionsGUI", "MotionRow/Button");
                Press(game, "OptionsGUI", "ContrastRow/Button");
                Press(game, "OptionsGUI", "FullscreenRow/Button");
                Press(game, "OptionsGUI", "FrameRateRow/Button"); // 60 → 120

                var display = game.Runtime.Services.Get<IDisplaySettings>()!;
                // Muting silences the output without touching the chosen volume, which the second
                // session still finds at 70.
                Assert.Equal(0f, game.Runtime.Audio.MasterVolume); // muted
                Assert.True(display.Fullscreen);
                Assert.Equal(FrameRateCap.HundredTwenty, display.FrameRateCap);
                Assert.True(game.Host.Get<ColorsManager>()!.highContrast);
                Assert.True(GameOptions.ReducedMotion);
            }

            // Flush is not called in this test, so the choices must have reached the folder by the
            // time the first session was disposed.
            using (var game = OpenToMenu(data))
            {
                var o = game.Host.Get<GameOptions>()!;
                Assert.Equal((70, true, true, true, true, FrameRateCap.HundredTwenty), (o.volume, o.muted, o.reducedMotion, o.highContrast, o.Fullscreen, o.frameRateCap));
                var display = game.Runtime.Services.Get<IDisplaySettings>()!;
                Assert.True(display.Fullscreen);
                Assert.Equal(FrameRateCap.HundredTwenty, display.FrameRateCap);
                Assert.Equal(0f, game.Runtime.Audio.MasterVolume);
                Assert.True(game.Host.Get<ColorsManager>()!.highContrast);

                // Unmuted, the kept volume is what is heard; the screen shows the choices as they are.
                Press(game, "MainMenuGUI", "OptionsButton");
                // The button toggles, so this press undoes the stored mute and the output becomes
                // 70 / 100 = 0.7.
                Press(game, "OptionsGUI", "MuteRow/Button");
                Assert.Equal(0.7f, game.Runtime.Audio.MasterVolume, 3);
                var gui = game.Host.Get<OptionsGUI>()!;
                Assert.Equal(("70%", "OFF", "ON", "120"), (gui.volumeText!.text, gui.mute!.caption!.text, gui.motion!.caption!.text, gui.frameRateText!.text));
                Assert.Equal(data, gui.folderText!.text);
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// One fixed day is used both to report the daily score and to ask for it, so the result does
    /// not depend on the clock.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 30);

    /// <summary>
    /// These must match the keys the game itself reads, or the planted values would go unnoticed:
    /// the second session of the reset test sees Best as its highScore.
    /// </summary>
    private const string Best = "HIGHSCORE", Coins = "SPECIALPOINTS", Lifetime = "LIFETIMESCORE", Games = "NUMBEROFGAMES", Bought = "BOUGHTITEMS", InUse = "SHOPITEMTOUSE";

    /// <summary>A player with progress: a best, coins, a bought look in use, three games in the history and on the board, and options of their own.</summary>
    private static string LookBought(GameSession game)
    {
        var shop = game.Host.Get<ShopHandler>()!;
        // A look unlocked by default would stay unlocked after a reset and prove nothing.
        var look = shop.shopItems.First(i => !i.unlockedByDefault);
        // The values go straight into the settings, not through the running game's handlers, so a
        // test that wants the game to show them opens a new session first.
        var s = game.Runtime.Settings;
        s.SetInt(Best, 57);
        s.SetInt(Coins, 300);
        s.SetInt(Lifetime, 90);
        s.SetInt(Games, 3);
        s.SetString(Bought, look.Name + ",");
        s.SetString(InUse, look.Name);
        s.SetInt(GameOptions.VolumeKey, 40);
        s.SetInt(GameOptions.ReducedMotionKey, 1);
        s.SetInt("TUTORIALSHOWN", 1);
        var history = game.Runtime.Services.Get<IPlayHistory>()!;
        var board = game.Runtime.Services.Get<IGameServices>()!;
        // The scores agree with the settings above: 12 + 57 + 21 = 90 over three games, with 57
        // the best.
        foreach (long score in new long[] { 12, 57, 21 })
        {
            history.Record(score);
            board.ReportScore(score, "tiltshot.best", _ => { });
        }
        board.ReportDailyScore(Day, 21, _ => { });
        return look.Name;
    }

    /// <summary>
    /// Writes out the history, the board and the settings, which are separate stores. The casts
    /// rely on the concrete services being registered; any other implementation would end in a null
    /// reference here.
    /// </summary>
    private static void Flush(GameSession game)
    {
        (game.Runtime.Services.Get<IPlayHistory>() as PlayHistory)!.Flush();
        (game.Runtime.Services.Get<IGameServices>() as LocalGameServices)!.Flush();
        game.Runtime.Settings.Flush();
    }

    [Fact]
    public void Reset_progress_takes_the_best_the_coins_the_looks_and_the_history_and_nothing_else()
    {
        string data = TempDir();
        try
        {
            string look;
            using (var game = OpenToMenu(data))
            {
                look = LookBought(game);
                Flush(game);
            }

            // The second session loads the planted progress from the folder, so the reset works on
            // stored data, and the asserts before it show there was something to lose.
            using (var game = OpenToMenu(data))
            {
                Assert.Equal(57, game.Host.Get<ScoreHandler>()!.highScore);
                Assert.Equal(look, game.Host.Get<ShopHandler>()!.shopItemToUse.Name);
                Press(game, "MainMenuGUI", "OptionsButton");
                Press(game, "OptionsGUI", "ResetButton");
                // ResetButton only brings up the confirmation; the progress goes when this one is
                // pressed.
                Press(game, "ResetProgressGUI", "Card/ConfirmButton");
                Flush(game);

                // Gone at once, on the screens too.
                var score = game.Host.Get<ScoreHandler>()!;
                Assert.Equal((0, 0, 0, 0), (score.highScore, score.specialPoints, score.lifetimeScore, score.numberOfGames));
                var shop = game.Host.Get<ShopHandler>()!;
                // Comparing with unlockedByDefault covers both sides: the bought look is locked
                // again and the default looks stay open.
                Assert.All(shop.shopItems, i => Assert.Equal(i.unlockedByDefault, i.unlocked));
                Assert.NotEqual(look, shop.shopItemToUse.Name);
                Assert.Equal(0, game.Runtime.Services.Get<IPlayHistory>()!.Count);
                Assert.Empty((game.Runtime.Services.Get<IGameServices>() as LocalGameServices)!.TopScores("tiltshot.best", 10));
                Assert.Equal(default, game.Runtime.Services.Get<IGameServices>()!.DailyResult(Day));
                Assert.Equal(OptionsGUI.ProgressResetNote, game.Host.Get<OptionsGUI>()!.resetNote!.text);
            }

            using (var game = OpenToMenu(data))
            {
                var s = game.Runtime.Settings;
                // The keys must be gone, not merely zero, so GetInt would be too weak a check.
                foreach (var key in new[] { Best, Coins, Lifetime, Games, Bought, InUse }) Assert.False(s.HasKey(key), $"{key} is still stored");
                Assert.Equal(0, game.Runtime.Services.Get<IPlayHistory>()!.Count);
                Assert.Empty((game.Runtime.Services.Get<IGameServices>() as LocalGameServices)!.TopScores("tiltshot.best", 10));
                Assert.Equal(default, game.Runtime.Services.Get<IGameServices>()!.DailyResult(Day));
                // What is not progress stays: the options and the seen tutorial.
                Assert.Equal(40, s.GetInt(GameOptions.VolumeKey));
                Assert.Equal(1, s.GetInt(GameOptions.ReducedMotionKey));
                Assert.Equal(1, s.GetInt("TUTORIALSHOWN"));
                Assert.True(File.Exists(Path.Combine(data, GameSession.LogFileName)));
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_and_the_back_key_keep_all_the_progress(bool backKey)
    {
        string data = TempDir();
        try
        {
            using (var game = OpenToMenu(data))
            {
                LookBought(game);
                Press(game, "MainMenuGUI", "OptionsButton");
                Press(game, "OptionsGUI", "ResetButton");
                if (backKey)
                {
                    game.Host.PressKey(Key.Escape);
                    game.Host.Step(40);
                }
                else Press(game, "ResetProgressGUI", "Card/CancelButton");
                Assert.False(Root(game, "ResetProgressGUI").ActiveSelf);
                Assert.True(Root(game, "OptionsGUI").ActiveSelf, "only the confirmation closes");
                // Writes the planted progress out, so the next session can tell whether cancelling
                // left it whole.
                Flush(game);
            }
            using (var game = OpenToMenu(data))
            {
                Assert.Equal((57, 300, 3), (game.Runtime.Settings.GetInt(Best), game.Runtime.Settings.GetInt(Coins), game.Runtime.Services.Get<IPlayHistory>()!.Count));
            }
        }
        finally
        {
            // The sessions inside the try are disposed by now, so the folder is no longer in use
            // when it is deleted.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
