using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.UI.Tests;

/// <summary>Where shared pictures go: the XDG cache rule, and runs that must not write into the player's cache.</summary>
public class CacheFolderTests
{
    [Theory]
    [InlineData("/var/cache/me", "/var/cache/me/tiltshot")]
    [InlineData("/var/cache/me/", "/var/cache/me/tiltshot")]
    [InlineData(null, "/home/me/.cache/tiltshot")]           // unset
    [InlineData("", "/home/me/.cache/tiltshot")]             // empty counts as unset
    [InlineData("cache", "/home/me/.cache/tiltshot")]        // relative: invalid, ignored
    [InlineData("./cache", "/home/me/.cache/tiltshot")]
    [InlineData("~/cache", "/home/me/.cache/tiltshot")]      // no shell expands it here
    public void The_cache_folder_follows_the_xdg_rule(string? xdgCacheHome, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // a Unix rule; Windows paths read differently
        Assert.Equal(expected, DesktopPlatform.XdgCacheFolder(xdgCacheHome, "/home/me"));
    }

    [Fact]
    public void A_given_data_folder_keeps_its_pictures_and_a_run_that_keeps_nothing_has_a_folder_of_its_own_removed_at_its_end()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-cachefolders-" + Guid.NewGuid().ToString("n"));
        try
        {
            Assert.Equal(Path.Combine(dir, "cache"), DesktopPlatform.CacheFolderFor(dir, dir, keepsNothing: false, new Engine.Log()));
            Assert.Equal(DesktopPlatform.CacheFolder(), DesktopPlatform.CacheFolderFor(null, dir, keepsNothing: false, new Engine.Log()));

            // the built-in player without a data folder keeps nothing: not the player's cache
            string cache;
            using (var game = GameSession.Open(new SessionOptions { Autoplay = true, Seed = 1 }))
            {
                cache = game.CacheDir;
                Assert.StartsWith(Path.GetTempPath(), cache);
                Assert.NotEqual(DesktopPlatform.CacheFolder(), cache);
                Assert.Equal(cache, game.Runtime.Services.Require<IPlatform>().TemporaryCachePath);
                Assert.True(Directory.Exists(cache));
            }
            Assert.False(Directory.Exists(cache));

            using (var given = GameSession.Open(new SessionOptions { Autoplay = true, Seed = 1, DataDir = dir }))
                Assert.Equal(Path.Combine(dir, "cache"), given.Runtime.Services.Require<IPlatform>().TemporaryCachePath);
            Assert.True(Directory.Exists(Path.Combine(dir, "cache")));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
