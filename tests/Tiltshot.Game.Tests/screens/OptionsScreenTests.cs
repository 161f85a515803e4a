/*
 * Drives a headless game host frame by frame through the options screen and checks what it changes
 * in the audio, the stored settings, the window state, the menu's motion and the brick colours.
 * Tests that need the screen start from OnOptions, which goes through OnMenu; tests that need
 * prepared settings or services build their own host. Presses and keys take effect over frames, so
 * a Step usually stands between an action and its check. GameOptions.instance is reached
 * statically and read after a host has started.
 */
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The options screen's way in and out, its controls by keys and by mouse, and what reduced motion and the high-contrast bricks do.</summary>
public class OptionsScreenTests
{
    /// <summary>
    /// These are the names of root scene objects; RootOf compares them exactly and throws when none
    /// matches.
    /// </summary>
    private const string Menu = "MainMenuGUI", Options = "OptionsGUI", Pause = "PauseGUI", Bar = "InGameGUI";

    /// <summary>
    /// The flags are cleared before the host opens because they are static and would carry over
    /// from an earlier test; 90 frames then let the menu come in so that its buttons can be
    /// pressed. The caller disposes the host.
    /// </summary>
    private static FrameHost OnMenu()
    {
        ClearFlags();
        var host = GameHost.Open();
        host.Step(90);
        return host;
    }

    private static FrameHost OnOptions()
    {
        var host = OnMenu();
        // Press answers false for a button that is not usable yet, so asserting it makes a failed
        // setup show here and not as a puzzling failure later.
        Assert.True(Press(host, Menu, "OptionsButton"));
        host.Step(60);
        return host;
    }

    [Fact]
    public void Escape_closes_the_options_back_to_where_they_were_opened_from()
    {
        using var host = OnOptions();
        Assert.False(Shown(host, Menu));
        host.PressKey(Key.Escape);
        host.Step(60);
        Assert.False(Shown(host, Options));
        Assert.True(Shown(host, Menu));

        // Over the pause card: back to the card, the game still held under it.
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(60);
        Assert.True(Press(host, Bar, "PauseButton"));
        host.Step(30);
        Assert.True(Press(host, Pause, "OptionsButton"));
        host.Step(30);
        // The top of the stack is compared here, because Shown tells whether a screen is active
        // and not which one takes the input.
        Assert.Equal(Options, host.Runtime.Screens.Top?.Name);
        host.PressKey(Key.Escape);
        host.Step(60);
        Assert.False(Shown(host, Options));
        Assert.Equal(Pause, host.Runtime.Screens.Top?.Name);
        Assert.True(host.Runtime.Screens.HoldsGame);
        // Closing must lead to the opener: a close that went to the menu regardless would pass the
        // first half of this test and fail here.
        Assert.False(Shown(host, Menu));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_volume_slider_moves_with_left_and_right_while_focused_by_keys_or_the_pad(bool pad)
    {
        using var host = OnOptions();
        var options = GameOptions.instance!;
        // Sends the same step by pad or by keyboard, so both cases share one script. The settle
        // frames let the press be handled before the next check.
        void Push(Key key, PadButton button, int settle = 10)
        {
            if (pad) host.PressPadButton(button);
            else host.PressKey(key);
            host.Step(settle);
        }
        Push(Key.Down, PadButton.DpadDown, 1); // wakes the focus on the first row, the slider
        Assert.Equal("Slider", host.Runtime.Focus.Focused?.SceneObject.Name);
        // Counted after the focus has woken, so a sound made by that first press cannot pass for
        // the preview cue.
        int cues = host.Runtime.Audio.PlayCount;
        Push(Key.Left, PadButton.DpadLeft);
        Push(Key.Left, PadButton.DpadLeft);
        // From the default of 100, two pushes to the left take 10 each and leave 80; the master
        // volume is the same figure as a share, 80 / 100 = 0.8.
        Assert.Equal(80, options.volume);
        Assert.Equal(0.8f, host.Runtime.Audio.MasterVolume, 4);
        Assert.True(host.Runtime.Audio.PlayCount > cues, "a change is previewed with the button cue");
        Assert.Equal("Slider", host.Runtime.Focus.Focused?.SceneObject.Name);

        Push(Key.Down, PadButton.DpadDown, 1);
        // The focused object is a child of the row, so it is the parent's name that identifies it.
        Assert.Equal("MuteRow", host.Runtime.Focus.Focused?.SceneObject.Parent?.Name);
        Push(Key.Enter, PadButton.South);
        Assert.True(options.muted);
        Assert.Equal(0f, host.Runtime.Audio.MasterVolume);

        // The back key (a pad's B) closes the screen.
        Push(Key.Escape, PadButton.East, 60);
        Assert.False(Shown(host, Options));
        Assert.True(Shown(host, Menu));
    }

    [Fact]
    public void A_press_and_a_drag_on_the_track_put_the_volume_under_the_finger()
    {
        using var host = OnOptions();
        var track = ButtonOf(host, Options, "Slider");
        var rt = track.GetComponent<RectTransform>()!;
        var canvas = track.SceneObject.GetComponentInParent<Canvas>()!;
        var (centre, size) = rt.CanvasRect();
        // Turns a share of the track into a screen point: left edge plus share times width, then
        // canvas to screen, since touches are given in screen units. On a track 400 wide centred
        // on 0, a share of 0.25 gives -200 + 100 = -100.
        Vector2 At(float share) => canvas.CanvasToScreen(new Vector2(centre.X - size.X / 2f + share * size.X, centre.Y));

        var a = At(0.25f);
        host.TouchDown(a.X, a.Y);
        host.Step();
        Assert.Equal(25, GameOptions.instance!.volume);
        var b = At(0.6f);
        // The finger has not been lifted, so this is a drag of the same touch, and the volume
        // follows it from 25 to 60.
        host.TouchMove(b.X, b.Y);
        host.Step();
        host.TouchUp(b.X, b.Y);
        host.Step();
        Assert.Equal(60, GameOptions.instance!.volume);
        Assert.Equal("60%", GameOptions.instance is { } ? host.Get<OptionsGUI>()!.volumeText!.text : "");
    }

    /// <summary>
    /// The cases are a volume above the range, one below it, a frame rate that is not among the
    /// caps, and a switch value that is neither 0 nor 1.
    /// </summary>
    [Theory]
    [InlineData(GameOptions.VolumeKey, 250)]
    [InlineData(GameOptions.VolumeKey, -1)]
    [InlineData(GameOptions.FrameRateCapKey, 75)]
    [InlineData(GameOptions.MutedKey, 2)]
    public void A_stored_choice_out_of_its_range_gives_the_default_and_a_warning(string key, int value)
    {
        ClearFlags();
        var settings = StoredSettings.InMemory();
        // The bad value has to be stored before the host starts, because the check comes straight
        // after the start with nothing reloaded in between.
        settings.SetInt(key, value);
        using var host = GameHost.Open(settings: settings);
        var o = GameOptions.instance!;
        Assert.Equal((100, false, FrameRateCap.Sixty), (o.volume, o.muted, o.frameRateCap));
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);
        Assert.Contains(host.Runtime.Log.RecentMessages, l => l.Contains("[warning]") && l.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    // The window's fullscreen comes from the window (F11, its remembered placement), which a replay
    // without that window does not have: it must not part the replay's state from the session's.
    [Fact]
    public void The_windows_own_fullscreen_stays_out_of_the_state_and_the_stored_settings()
    {
        // Plays 60 frames from a fixed seed and returns the state's hash. The display is installed
        // before the first scene, and f11 flips it halfway, which covers a change during the run
        // as well as a different start.
        string Run(bool fullscreen, bool f11)
        {
            ClearFlags();
            var display = new HeadlessDisplay { Fullscreen = fullscreen };
            using var host = GameHost.Start(GameHost.Options(seed: 3) with
            {
                FirstScene = GameContent.GameSceneIndex,
                BeforeFirstScene = r => r.Services.Install<IDisplaySettings>(display),
            });
            host.Step(30);
            if (f11) display.Fullscreen = !display.Fullscreen;
            host.Step(30);
            // The option must follow the display, otherwise equal hashes could merely mean that
            // the fullscreen value was not picked up.
            Assert.Equal(display.Fullscreen, GameOptions.instance!.Fullscreen);
            Assert.False(host.Runtime.Settings.HasKey(GameOptions.FullscreenKey));
            return StateHash.ComputeText(host.Runtime);
        }
        string windowed = Run(false, f11: false);
        Assert.Equal(windowed, Run(true, f11: false));
        Assert.Equal(windowed, Run(false, f11: true));
    }

    // With no program for folders the press is answered on the screen, by the alert card.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_folder_opens_the_data_folder_shown_or_says_it_cannot(bool opens)
    {
        using var host = OnOptions();
        var platform = (NullPlatform)host.Runtime.Services.Require<IPlatform>();
        platform.Opens = opens;
        Assert.Equal(platform.DataFolder, host.Get<OptionsGUI>()!.folderText!.text);
        Assert.True(Press(host, Options, "OpenFolderButton"));
        // The request is recorded in both cases, so the alert answers a refused opening and not a
        // press that went missing.
        Assert.Equal([platform.DataFolder], platform.OpenedFolders);
        var alert = host.Get<NativeAlert>();
        // The pattern is false for a missing alert as well as for a hidden one, so a successful
        // opening passes either way.
        Assert.Equal(!opens, alert is { IsShown: true });
        if (!opens) Assert.Equal((OptionsGUI.FolderTitle, OptionsGUI.FolderNotOpened), (alert!.Title, alert.Message));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_menu_comes_back_by_fading_in_place(bool reduced)
    {
        using var host = OnOptions();
        if (reduced) Assert.True(Press(host, Options, "MotionRow"));
        // With no press this also proves that reduced motion starts off, which the sliding case
        // depends on.
        Assert.Equal(reduced, GameOptions.ReducedMotion);
        Assert.True(Press(host, Options, "CloseButton"));
        var shop = RootOf(host, Menu).FindChild("ShopButton")!.GetComponent<RectTransform>()!;
        // The piece's turn comes after its delay, when its fade begins.
        Assert.True(host.StepUntil(() => ElementAlpha.EffectiveAlpha(shop.SceneObject) > 0f, 120));
        host.Step();
        // The button's resting place. One frame into its entrance a slide is still more than 100
        // units away from it, while the reduced version is already there.
        var rest = new Vector2(-375f, -390f);
        if (reduced) Assert.Equal(rest, shop.anchoredPosition);
        else Assert.True(Vector2.Distance(rest, shop.anchoredPosition) > 100f, "the button slides in from the edge");
        Assert.True(ElementAlpha.EffectiveAlpha(shop.SceneObject) < 1f, "either way it fades in");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_splash_name_rests_in_place_from_the_start(bool reduced)
    {
        ClearFlags();
        var settings = StoredSettings.InMemory();
        if (reduced) settings.SetInt(GameOptions.ReducedMotionKey, 1);
        using var host = GameHost.Start(GameHost.Options() with { Settings = settings });
        // Three frames in, the drop has hardly begun, so the two cases are far apart: above 300
        // when it moves, -366.5 when it rests.
        host.Step(3);
        var name = host.Runtime.Find("Name")!.GetComponent<RectTransform>()!;
        // The drop starts 390 above its hanger and settles about 367 below it.
        if (reduced) Assert.Equal(-366.5f, name.anchoredPosition.Y, 1);
        else Assert.True(name.anchoredPosition.Y > 300f, "the name drops in from the top");
    }

    // The relative luminance of an sRGB colour, plus the flare the contrast ratio adds.
    private static double Lightness(Color c)
    {
        // Undoes the sRGB curve, which is a straight line near black and a power above it; 0.5
        // becomes about 0.214. The weights add up to 1, so white gives 1.05 and black 0.05.
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b) + 0.05;
    }

    [Fact]
    public void High_contrast_bricks_take_clearly_lighter_steps_with_more_lives_at_once_on_the_board()
    {
        var steps = ColorsManager.HighContrast;
        // The steps must run from dark to light: a step with lightness 0.20 needs a next one above
        // 0.25.
        for (int i = 1; i < steps.Length; i++) Assert.True(Lightness(steps[i]) / Lightness(steps[i - 1]) > 1.25, $"step {i} is not clearly lighter");

        using var host = Play.Started(seed: 5);
        host.StepUntil(() => ScoreHandler.instance.score >= 1 && Bricks().Count > 0, 3000);
        var bricks = Bricks();
        // No frame is stepped between the switch and the check, so the bricks already on the board
        // must be recoloured within the call.
        GameOptions.instance!.SetHighContrast(true);
        Assert.All(bricks, b => Assert.Contains(b.spriteRenderer!.color, steps));
        GameOptions.instance!.SetHighContrast(false);
        Assert.All(bricks, b => Assert.DoesNotContain(b.spriteRenderer!.color, steps));
    }

    /// <summary>
    /// Rows can hold objects without a Brick component, and those are passed over.
    /// </summary>
    private static List<Brick> Bricks()
    {
        var list = new List<Brick>();
        foreach (var row in RowsManager.instance.rows)
            foreach (var o in row.rowObjects)
                if (o.GetComponent<Brick>() is { } b) list.Add(b);
        return list;
    }
}
