/*
 * Lets the autoplay session run the whole game and watches its statistics to see how it spends
 * coins on looks. Each test prepares settings in memory, starts a host in the game scene and steps
 * it until a counter in the stats reaches its goal or the frame limit runs out. The first test
 * follows two purchases with a game between them; the second puts an ad over the shop and expects
 * the visit to finish all the same.
 */
using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Game.Tests.Shop;

/// <summary>The built-in player's trips to the shop.</summary>
public class ShopVisitTests
{
    [Fact]
    public void With_coins_for_two_looks_it_buys_one_plays_a_game_in_it_then_comes_back_for_the_next()
    {
        Screens.Screens.ClearFlags();
        var settings = StoredSettings.InMemory();
        // TENNIS costs 10, so the first purchase leaves 16, which has to be enough to bring the
        // player back for another look.
        settings.SetInt("SPECIALPOINTS", 26);
        using var host = GameHost.Start(GameHost.Options(seed: 5) with { Settings = settings, Autoplay = true, FirstScene = GameContent.GameSceneIndex });
        var session = Assert.Single(host.Runtime.StatsSources.OfType<AutoplaySession>());
        var s = session.Stats;

        // Straight from the menu, before any game: the cheapest locked look.
        Assert.True(host.StepUntil(() => s.looksChosen == 1, maxFrames: 3000), $"visits {s.shopVisits}, bought {s.looksBought}");
        Assert.Equal(1, s.shopVisits);
        Assert.Equal(1, s.looksBought);
        Assert.Equal("TENNIS", ShopHandler.instance.shopItemToUse.Name);
        Assert.Equal(16, ScoreHandler.instance.specialPoints);
        Assert.Equal("TENNIS,", host.Runtime.Settings.GetString("BOUGHTITEMS"));

        // The next game is played in it; the next trip waits for that game's end.
        Assert.True(host.StepUntil(() => s.ballsFired > 20, maxFrames: 20_000));
        Assert.Equal(0, s.ballsInOtherLook);
        // The 16 coins left could tempt the player back at once, yet the visit count must stay at
        // one while the game is on.
        Assert.Equal(1, s.shopVisits);
        Assert.True(host.StepUntil(() => s.looksChosen == 2, maxFrames: 40_000), $"visits {s.shopVisits}, bought {s.looksBought}, coins {ScoreHandler.instance.specialPoints}");
        Assert.Equal(2, s.shopVisits);
        Assert.Equal("TARGET", ShopHandler.instance.shopItemToUse.Name);
        // Names are appended in the order of purchase, each with its comma.
        Assert.Equal("TENNIS,TARGET,", host.Runtime.Settings.GetString("BOUGHTITEMS"));
        Assert.Equal(0, s.ballsInOtherLook);
        Assert.Equal(0, s.escapedBalls);
    }

    [Fact]
    public void An_interstitial_over_the_shop_is_closed_and_the_visit_goes_on()
    {
        Screens.Screens.ClearFlags();
        var settings = StoredSettings.InMemory();
        // Enough for TENNIS at 10, with 2 to spare.
        settings.SetInt("SPECIALPOINTS", 12);
        // The local ads service fills every request at once.
        using var host = GameHost.Start(GameHost.Options(seed: 5) with { Settings = settings, Autoplay = true, AdsFill = 1f, AdsLatency = 0f, FirstScene = GameContent.GameSceneIndex });
        var session = host.Runtime.StatsSources.OfType<AutoplaySession>().Single();
        // The ad settings below belong to an object that appears only once the scene runs, so a
        // few frames are allowed for it.
        Assert.True(host.StepUntil(() => AdNetworks.instance != null, maxFrames: 10));
        // Every request brings one, so opening the shop does.
        AdNetworks.instance.LoadInterstitialEveryXCalls = 1;
        // The counter is static and may hold calls from an earlier test in the same process.
        AdNetworks.interstitialCounter = 0;

        // Searched for anew in each frame, since the card need not exist when the wait begins.
        var card = () => host.Runtime.Find(IAdsService.InterstitialRootName);
        bool cardOverShop = false;
        Assert.True(host.StepUntil(() =>
        {
            // Remembered once seen, because the card must be closed again before the player can
            // choose a look, and a check after the wait would come too late.
            if (card() is { ActiveSelf: true } && GUIManager.instance.shopGUI!.SceneObject.ActiveSelf) cardOverShop = true;
            return session.Stats.looksChosen == 1;
        }, maxFrames: 3000), $"visits {session.Stats.shopVisits}, bought {session.Stats.looksBought}");
        Assert.True(cardOverShop);
        Assert.Equal("TENNIS", ShopHandler.instance.shopItemToUse.Name);
    }
}
