/*
 * Measures how strongly the backdrops hide the board while a screen hands over to the menu. The
 * test settles on the game-over or pause screen, notes its dimming, presses the button that leads
 * back, and then samples both screens' combined dimming after each frame.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>One dimmed screen giving way to another keeps the board dimmed all the way through.</summary>
public class HandoverTests
{
    private const string Menu = "MainMenuGUI", Over = "GameOverGUI", Pause = "PauseGUI";

    /// <summary>How much of the board the shown screens' backdrops hide, 0 to 1.</summary>
    private static float Dimming(FrameHost host, params string[] screens)
    {
        // Holds the share of light that gets through, so stacked backdrops multiply: alphas of 0.6
        // and 0.5 let 0.4 * 0.5 = 0.2 through and dim by 0.8. A missing or inactive backdrop
        // changes nothing.
        float through = 1f;
        foreach (var name in screens)
        {
            var backdrop = RootOf(host, name).FindChild("Backdrop", includeHidden: true);
            if (backdrop == null || !backdrop.ActiveInHierarchy) continue;
            float a = ElementAlpha.EffectiveAlpha(backdrop) * backdrop.GetComponent<UIImage>()!.color.a;
            through *= 1f - a;
        }
        return 1f - through;
    }

    [Theory]
    [InlineData(Over, "PlayButton")]
    [InlineData(Pause, "HomeButton")]
    public void Going_back_to_the_menu_the_board_never_shows_through(string from, string button)
    {
        ClearFlags();
        using var host = GameHost.Open(adsFill: GameHost.NoFill);
        host.Step(90);
        Assert.True(Press(host, Menu, "PlayButton"));
        host.Step(30);
        if (from == Over) GameManager.instance.GameOver();
        else host.PressKey(Key.Escape);
        host.Step(120);
        Assert.True(Shown(host, from));
        float settled = Dimming(host, from);
        Assert.True(settled > 0.85f, $"{from} dims the board to {settled:0.00}");

        Assert.True(Press(host, from, button));
        float least = 1f;
        // Checking each frame catches a dip that lasts only one; the final check allows 0.02 below
        // the settled value.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            least = MathF.Min(least, Dimming(host, from, Menu));
        }
        Assert.False(Shown(host, from));
        Assert.True(Shown(host, Menu));
        Assert.True(least >= settled - 0.02f, $"the board showed through to {least:0.00} during the handover (settled {settled:0.00})");
    }
}
