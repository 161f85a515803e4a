using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The built-in player gets through the screens by touching their buttons, as a player does.</summary>
public class AutoplayThroughScreensTests
{
    [Fact]
    public void Every_screen_it_passes_is_passed_with_a_touch_on_a_button_in_sight()
    {
        // No advert is filled: no video is ever ready, and no interstitial comes between the screens.
        using var host = GameHost.Start(GameHost.Options(seed: 5, firstRun: true) with { Autoplay = true, AdsFill = GameHost.NoFill });
        var session = Assert.Single(host.Runtime.StatsSources.OfType<AutoplaySession>());

        // Splash, menu, first-game tutorial, into play.
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.ActiveIndex == GameContent.GameSceneIndex && GameManager.instance.gameState == GameState.game
            && host.Find("TutorialGUI") == null && host.Runtime.Time.TimeScale == 1f, 60 * 30));
        Assert.Equal(2, host.Runtime.UI.ClickCount); // menu play, tutorial close
        host.Step(600);

        GameManager.instance.GameOver();
        Assert.True(host.StepUntil(() => GameManager.instance.gameState == GameState.game, 60 * 30));
        // game-over play, menu play; and when it asked for coins with no video ready, that button and the alert's close
        Assert.Contains(host.Runtime.UI.ClickCount, new[] { 4, 6 });
        Assert.False(NativeAlert.Prepare(host.Runtime).IsShown);
        Assert.Equal(2, session.Stats.games);
        host.Step(60); // the menu's way out
        Assert.Null(host.Find("GameOverGUI"));
        Assert.Null(host.Find("MainMenuGUI"));
    }
}
