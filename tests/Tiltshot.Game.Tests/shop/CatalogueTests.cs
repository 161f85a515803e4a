/*
 * Checks the shop's list of looks and how purchases and the chosen look are read from and written
 * to the settings. Most tests open a host with stored values already in place, then compare the
 * handler's items and the ball waiting in the scene with what those values should give. Purchases
 * are one comma-separated string of names under BOUGHTITEMS, and the choice is a single name under
 * SHOPITEMTOUSE. The restart test instead buys and chooses through the shop's buttons, then opens
 * a second host on the same settings folder.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Shop.Shop;

namespace Tiltshot.Game.Tests.Shop;

/// <summary>The looks on sale, what is bought and which look the balls wear, kept between runs.</summary>
public class CatalogueTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so each gets a folder name of its
    /// own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiltshot-shop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that store nothing on disk never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_catalogue_has_distinct_looks_with_usable_names_free_ones_first_and_prices_that_climb()
    {
        using var host = Open();
        var items = Handler.shopItems;
        Assert.True(items.Count >= 12, $"{items.Count} looks");
        var names = new HashSet<string>();
        var pictures = new HashSet<Texture>();
        // Starts below zero so that a first look priced 0 passes. Equal prices in a row are
        // allowed; only a drop fails.
        int previousPrice = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            Assert.Equal(i, item.SceneObject.SiblingIndex);
            Assert.False(string.IsNullOrWhiteSpace(item.Name));
            // The comma separates names in the stored purchases, so a look called "A,B" would be
            // read back as two names and never be unlocked.
            Assert.DoesNotContain(',', item.Name);
            Assert.True(names.Add(item.Name), $"{item.Name} twice");
            // Stored choices are found by name in the whole scene: nothing else may carry it but
            // the balls' looks, which take the name of the look they wear.
            Assert.Equal([item.SceneObject], Named(host, item.Name).FindAll(o => o.GetComponentInParent<Ball>() == null));
            Assert.NotNull(item.GetComponent<BallSprite>());
            Assert.True(pictures.Add(item.sprite.texture!), $"{item.Name} shares a picture");
            Assert.True(item.price >= previousPrice, $"{item.Name} is cheaper than the look before it");
            previousPrice = item.price;
            // A look is free exactly when it is unlocked from the start. Together with the
            // climbing prices, this puts the free looks first.
            Assert.Equal(item.unlockedByDefault, item.price == 0);
        }
        Assert.InRange(items.FindAll(i => i.unlockedByDefault).Count, 1, 2);
        Assert.True(items[0].unlockedByDefault);
        // Earned in a few games (a few coins each) up to a few dozen.
        Assert.InRange(items.Find(i => !i.unlockedByDefault)!.price, 5, 20);
        // Prices never fall along the list, so the last look is the dearest and the first paid one
        // the cheapest.
        Assert.InRange(items[^1].price, 100, 300);
    }

    /// <summary>
    /// Walks the tree under every root, depth first, and returns each object whose name matches
    /// exactly, so duplicates anywhere in it are found.
    /// </summary>
    private static List<SceneObject> Named(FrameHost host, string name)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.Name == name) found.Add(o);
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var root in host.Runtime.Roots) Walk(root);
        return found;
    }

    [Fact]
    public void A_first_run_has_only_the_free_looks_and_the_balls_wear_the_first()
    {
        using var host = Open();
        foreach (var item in Handler.shopItems) Assert.Equal(item.unlockedByDefault, item.unlocked);
        Assert.Same(Handler.shopItems[0], Handler.shopItemToUse);
        Assert.Same(Handler.shopItems[0], Handler.selectedItem);
        // Opening the game must not write the defaults back: both keys stay absent until the
        // player buys or chooses something.
        Assert.False(host.Runtime.Settings.HasKey("BOUGHTITEMS"));
        Assert.False(host.Runtime.Settings.HasKey("SHOPITEMTOUSE"));
        // The waiting ball can be hidden at this point, so the search has to include hidden
        // objects.
        var waiting = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true)!.GetComponent<Ball>()!;
        Assert.Equal(Handler.shopItems[0].Name, waiting.currentBallSpriteName);
        Assert.Same(Handler.shopItems[0].sprite.texture, waiting.GetComponentInChildren<BallSprite>()!.GetComponent<Sprite>()!.texture);
    }

    [Theory]
    [InlineData("TENNIS,BEACH,", new[] { "TENNIS", "BEACH" })]
    [InlineData("BEACH,", new[] { "BEACH" })]
    // Entries match whole names only.
    [InlineData("TENNISX,BEAC,", new string[0])]
    [InlineData(",,", new string[0])]
    [InlineData("tennis,", new string[0])]
    public void Stored_purchases_unlock_exactly_the_looks_they_name(string bought, string[] unlocked)
    {
        // Free looks stay unlocked whatever is stored. For "BEACH," that means BEACH and the free
        // ones open, and TENNIS stays locked.
        using var host = Open(bought: bought);
        foreach (var item in Handler.shopItems)
            Assert.Equal(item.unlockedByDefault || unlocked.Contains(item.Name), item.unlocked);
    }

    [Theory]
    [InlineData("OLDLOOK")]
    [InlineData("")]
    // A name in the scene that is not a look.
    [InlineData("MainBall")]
    public void A_stored_choice_that_names_no_look_falls_back_to_the_first_with_one_log_line(string stored)
    {
        using var host = Open(chosen: stored);
        Assert.Same(Handler.shopItems[0], Handler.shopItemToUse);
        // Exactly one line may quote the stored name, so the fallback must not be reported again
        // by a second reader.
        Assert.Single(host.Runtime.Log.RecentMessages, m => m.Contains($"\"{stored}\""));
        host.Step(5);
        var waiting = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true)!.GetComponent<Ball>()!;
        Assert.Equal(Handler.shopItems[0].Name, waiting.currentBallSpriteName);
        // Nothing stored is lost over it.
        Assert.Equal(stored, host.Runtime.Settings.GetString("SHOPITEMTOUSE"));
    }

    [Fact]
    public void Purchases_and_the_choice_outlive_a_restart()
    {
        // Both hosts open their settings on the same folder, and the first must be closed before
        // the second reads it.
        using (var host = Open(coins: 40, settings: StoredSettings.Open(folder)))
        {
            Enter(host);
            SwipeTo(host, Item("BEACH"));
            Assert.True(Tap(host, UnlockButton));
            host.Step();
            Assert.True(Tap(host, PlayButton));
            Assert.Equal("BEACH", Handler.shopItemToUse.Name);
            // Disposed while the host is still open, so the settings are finished with before the
            // next host opens the folder.
            host.Runtime.Settings.Dispose();
        }
        // No coins, purchases or choice are passed in this time, so everything checked below has
        // to come from the folder.
        using (var host = GameHost.Open(settings: StoredSettings.Open(folder)))
        {
            Assert.True(Item("BEACH").unlocked);
            Assert.False(Item("TENNIS").unlocked);
            Assert.Equal("BEACH", Handler.shopItemToUse.Name);
            // Of the 40 coins 20 are left after buying BEACH, so the payment was stored along with
            // the purchase.
            Assert.Equal(20, ScoreHandler.instance.specialPoints);
            host.Step();
            var waiting = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true)!.GetComponent<Ball>()!;
            Assert.Equal("BEACH", waiting.currentBallSpriteName);
            host.Runtime.Settings.Dispose();
        }
    }

    [Fact]
    public void A_look_bought_twice_over_is_stored_once()
    {
        using var host = Open(coins: 100, bought: "TENNIS,");
        // TENNIS is already in the stored string, so unlocking it again must leave the string
        // alone, while TARGET is appended with its own comma.
        Handler.UnlockShopItem(Item("TENNIS"));
        Handler.UnlockShopItem(Item("TARGET"));
        Assert.Equal("TENNIS,TARGET,", host.Runtime.Settings.GetString("BOUGHTITEMS"));
        // Every name is followed by a comma, so splitting "TENNIS,TARGET," gives a third, empty
        // entry. Callers of GetBoughtItemsNames must expect it.
        Assert.Equal(new List<string> { "TENNIS", "TARGET", "" }, Handler.GetBoughtItemsNames());
    }
}
