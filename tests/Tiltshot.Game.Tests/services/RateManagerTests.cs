using Tiltshot.Engine;
using Tiltshot.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Services;

/// <summary>The main menu's rate and more-games buttons open the configured addresses through the platform.</summary>
public class RateManagerTests
{
    // With no program for web pages the press is answered on the screen, by the alert card.
    [Theory]
    [InlineData("RateButton", GameLinks.StorePage, true, null)]
    [InlineData("MoreGamesButton", GameLinks.MoreGames, true, null)]
    [InlineData("RateButton", GameLinks.StorePage, false, RateManager.RateTitle)]
    [InlineData("MoreGamesButton", GameLinks.MoreGames, false, RateManager.MoreTitle)]
    public void Each_button_opens_its_address_or_says_it_cannot(string button, string address, bool opens, string? alertTitle)
    {
        ClearFlags();
        using var host = GameHost.Open();
        var platform = (NullPlatform)host.Runtime.Services.Require<IPlatform>();
        platform.Opens = opens;
        host.Step(120);
        Assert.True(Press(host, "MainMenuGUI", button));
        Assert.Equal([address], platform.OpenedAddresses);
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        var alert = host.Get<NativeAlert>();
        Assert.Equal(alertTitle != null, alert is { IsShown: true });
        if (alertTitle != null) Assert.Equal((alertTitle, RateManager.NotOpened), (alert!.Title, alert.Message));
    }
}
