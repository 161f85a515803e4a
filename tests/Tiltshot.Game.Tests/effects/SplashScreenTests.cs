/*
 * Runs the splash in a headless host and checks its colours over time and the moment the game
 * scene takes over. The first class builds a bare two-scene program, with the load time, wait and
 * fade time chosen by each test; the second opens the real game and takes the wait from its own
 * splash. In both, the switch is expected at the larger of load and wait, measured in unscaled
 * time.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests.Effects;

/// <summary>The splash scene: its fades, and the switch to the game scene after the longer of the wait and the load.</summary>
public class SplashScreenTests
{
    /// <summary>
    /// The backdrops differ most in blue, 0.1 against 0.5, so the first-frame check can tell them
    /// apart by that channel alone.
    /// </summary>
    private static readonly Color Dark = new(0.05f, 0.06f, 0.1f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.5f);
    private static readonly Color LogoWhite = new(1f, 1f, 1f, 1f);

    private sealed class Splash : IDisposable
    {
        public readonly FrameHost Host = new();
        /// <summary>
        /// Filled in by the scene factory below, so these are null until scene 0 has been built.
        /// </summary>
        public FadingSplashScreen Screen = null!;
        public Sprite Back1 = null!, Back2 = null!, Logo = null!;
        /// <summary>
        /// Negative means the switch has not happened; the tests wait for it to reach 0 or more.
        /// </summary>
        public double SwitchedAt = -1;

        public Splash(double loadSeconds, float minWait, float fadeTime = 2f)
        {
            var scenes = Host.Runtime.Scenes;
            scenes.SimulatedLoadSeconds = loadSeconds;
            scenes.Register(0, "Splash", rt =>
            {
                var root = new SceneObject("Splash", rt);
                Back1 = new SceneObject("Back1", root).AddComponent<Sprite>();
                // The colours set here are those the backdrops end with; the screen itself swaps
                // them for the start.
                Back1.color = Dark;
                Back2 = new SceneObject("Back2", root).AddComponent<Sprite>();
                Back2.color = Blue;
                Logo = new SceneObject("Logo", root).AddComponent<Sprite>();
                Logo.color = LogoWhite;
                Screen = root.AddComponent<FadingSplashScreen>();
                Screen.screen1 = Back1;
                Screen.screen2 = Back2;
                Screen.logo = Logo;
                Screen.fadeTime = fadeTime;
                Screen.minWaitTimeBeforeChangeScene = minWait;
            });
            scenes.Register(1, "Game", rt => new SceneObject("GameRoot", rt));
            // The event also reports other scenes, so only index 1 sets the time.
            scenes.SceneLoaded += i => { if (i == 1) SwitchedAt = Host.Runtime.Time.UnscaledTimeAsDouble; };
            scenes.Load(0);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1.0, 5f, 5.0)]   // a quick load waits out the splash
    [InlineData(8.0, 5f, 8.0)]   // a slow one keeps the splash up until it is ready
    [InlineData(0.2, 1f, 1.0)]   // the switch may come before the fades have ended
    public void The_game_scene_replaces_the_splash_after_the_longer_of_the_wait_and_the_load(double load, float minWait, double expected)
    {
        using var s = new Splash(load, minWait);
        Assert.True(s.Host.StepUntil(() => s.SwitchedAt >= 0, 60 * 20));
        // A switch falls on a frame, so it may come up to two and a half frames late but not
        // early: a load of 8 against a wait of 5 gives 8.0 to about 8.04.
        Assert.InRange(s.SwitchedAt, expected, expected + 2.5 / 60);
        Assert.Equal(1, s.Host.Runtime.Scenes.ActiveIndex);
        Assert.NotNull(s.Host.Find("GameRoot"));
        Assert.Null(s.Host.Find("Splash"));
    }

    [Fact]
    public void The_backdrops_start_with_each_others_colours_and_cross_fade_back_while_the_logo_fades_in()
    {
        using var s = new Splash(1.0, 5f, fadeTime: 2f);
        s.Host.Step();
        Assert.True(s.Back1.color.b > 0.45f, "the first backdrop starts with the second one's colour");
        Assert.InRange(s.Logo.color.a, 0.001f, 0.05f);

        // Makes 60 frames in all, one second of a two-second fade, so the logo stands at about
        // half.
        s.Host.Step(59);
        Assert.InRange(s.Logo.color.a, 0.45f, 0.55f);
        // The logo goes from alpha 0 to 1, so its alpha is the progress of the fade and gives the
        // exact backdrop colour to expect.
        Assert.True(s.Back1.color == Color.Lerp(Blue, Dark, s.Logo.color.a));

        // Frame 122 is just past the fade's 120, and the colours must then match exactly. The
        // one-second load is long done, but the five-second wait still holds scene 0.
        s.Host.Step(62);
        Assert.True(s.Back1.color == Dark);
        Assert.True(s.Back2.color == Blue);
        Assert.True(s.Logo.color == LogoWhite);
        Assert.Equal(0, s.Host.Runtime.Scenes.ActiveIndex);
    }
}

/// <summary>The game's own splash scene, as the program opens it.</summary>
public class GameSplashTests
{
    [Theory]
    [InlineData(1.0)]
    [InlineData(8.0)]
    public void The_game_opens_on_the_splash_and_switches_to_the_game_scene_with_its_menu(double load)
    {
        using var host = GameHost.Start(GameHost.Options(firstRun: true) with { BeforeFirstScene = runtime => runtime.Scenes.SimulatedLoadSeconds = load });
        var splash = host.Get<FadingSplashScreen>()!;
        // Read before stepping, because the splash object is gone after the switch.
        double expected = Math.Max(load, splash.minWaitTimeBeforeChangeScene);

        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveIndex == GameContent.GameSceneIndex, 60 * 20));
        Assert.InRange(host.Runtime.Time.UnscaledTimeAsDouble, expected, expected + 2.5 / 60);
        Assert.NotNull(host.Find("MainMenuGUI"));
        Assert.Null(host.Find("Splash"));
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
    }
}
