/*
 * Runs the automatic player through a forced game over and checks that it visits the leaderboard
 * and the share sheet before starting a second game. The test raises both chances to 100, ends the
 * game by hand, and watches the screens frame by frame while the session counts games. The shared
 * picture is written to a temporary folder of its own, which is removed at the end.
 */
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Game.Tests.Autoplay;

/// <summary>The built-in player on the game-over screen's leaderboard and share buttons, through touches.</summary>
public class AutoplayServicesTests
{
    [Fact]
    public void It_opens_the_ranks_screen_and_shares_then_closes_both_and_plays_on()
    {
        // A fresh folder name for each run means the single file counted later must come from this
        // test's share.
        string cache = Path.Combine(Path.GetTempPath(), "tiltshot-autoshare-" + Guid.NewGuid().ToString("n"));
        try
        {
            using var host = GameHost.Start(GameHost.Options(seed: 4) with
            {
                ScreenSize = new Vector2(270, 480),
                Autoplay = true,
                Platform = _ => new NullPlatform { TemporaryCachePath = cache, Screen = new CapturedImage(270, 480, 3, new byte[270 * 480 * 3]) },
                FirstScene = GameContent.GameSceneIndex,
            });
            // The local leaderboard, kept in memory, as the program installs it.
            var services = Assert.IsType<LocalGameServices>(host.Runtime.Services.Get<IGameServices>());
            var session = host.Runtime.StatsSources.OfType<AutoplaySession>().Single();
            host.Step();
            var player = host.Get<Autoplayer>()!;
            // At 100 percent neither visit depends on the random draw, so one game over is enough
            // to see both.
            player.openRanksPercent = 100;
            player.sharePercent = 100;
            var stats = host.Runtime.StatsSources.OfType<ServiceStats>().Single();

            host.Step(600);
            GameManager.instance.GameOver();
            bool ranksSeen = false, sheetSeen = false;
            Assert.True(host.StepUntil(() =>
            {
                // Both screens are closed again before the second game starts, so their appearance
                // has to be remembered while stepping; checking afterwards would miss them.
                ranksSeen |= services.ScreenShown;
                sheetSeen |= host.Find(IShareSheet.RootName) != null;
                return session.Stats.games == 2;
            }, maxFrames: 3000), $"shown {stats.leaderboardsShown}, shared {stats.sharedPictures}");

            Assert.True(ranksSeen && sheetSeen);
            Assert.Equal((1L, 1L, 1L), (stats.leaderboardsShown, stats.sharesRequested, stats.sharedPictures));
            Assert.False(services.ScreenShown);
            Assert.Null(host.Find(IShareSheet.RootName));
            Assert.Single(Directory.GetFiles(cache));
            Assert.Equal(GameState.game, GameManager.instance.gameState);
        }
        finally
        {
            // Runs on a failed assertion too, and after the host, declared inside the try block,
            // has been disposed.
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }
}
