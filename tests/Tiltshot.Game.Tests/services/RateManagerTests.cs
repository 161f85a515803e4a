/*
 * Presses one main menu button per case in a fresh game and checks that the platform received
 * exactly that address while the game stayed in the menu.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Services;

/// <summary>The main menu's rate and more-games buttons open the configured addresses through the platform.</summary>
public class RateManagerTests
{
    [Theory]
    [InlineData("RateButton", GameLinks.StorePage)]
    [InlineData("MoreGamesButton", GameLinks.MoreGames)]
    public void Each_button_opens_its_address(string button, string address)
    {
        ClearFlags();
        using var host = GameHost.Open();
        // The cast relies on GameHost.Open leaving a NullPlatform in the runtime.
        var platform = (NullPlatform)host.Runtime.Platform;
        host.Step(120);
        Assert.True(Press(host, "MainMenuGUI", button));
        Assert.Equal([address], platform.OpenedAddresses);
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
    }
}
