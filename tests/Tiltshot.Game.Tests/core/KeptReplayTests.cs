/*
 * Checks recordings by playing them back in a new GameSession and comparing how they end. A kept
 * game comes out of the ReplayStore of an autoplay run, is written to a temporary file and must
 * reach the same score and turns. A whole-run recording is compared by the state hash taken at its
 * last frame. In both cases the replay is stepped until Step returns false, and only then are its
 * results read.
 */
using Tiltshot.Engine;
using Tiltshot.Services;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests;

/// <summary>Every finished game is kept on its own, and replayed on a fresh session it ends as it did.</summary>
public class KeptReplayTests
{
    // Seeds whose runs finish several games, some with a second chance, after a game whose
    // launch point ended off the middle.
    [Theory]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(2UL)]
    public void Each_kept_game_replays_to_its_kept_score_turns_and_hash(ulong seed)
    {
        string dir = Directory.CreateTempSubdirectory("tiltshot-kept-").FullName;
        try
        {
            var (host, _) = GameHost.OpenAutoplay(seed);
            List<(KeptReplay kept, string file)> games = new();
            using (host)
            {
                host.Step(60_000);
                var store = Assert.IsType<ReplayStore>(host.Runtime.Services.Get<IGameReplays>());
                foreach (var kept in store.Kept())
                {
                    string file = Path.Combine(dir, kept.Name);
                    // Copied out while the host is still open, since the store is one of its
                    // services and the replays start after it is disposed.
                    File.WriteAllBytes(file, store.FileOf(kept)!);
                    games.Add((kept, file));
                }
            }
            // Guards the loop below, which would pass without checking anything if the seed had
            // finished no game; two are needed to show that games are kept separately.
            Assert.True(games.Count >= 2, $"seed {seed} finished {games.Count} games in 60000 frames");

            foreach (var (kept, file) in games)
            {
                using var replay = GameSession.Open(new SessionOptions { InMemory = true, Replay = file, Log = new Log { ToConsole = false } });
                // A replaying session gets no ReplayStore, so watching a kept game does not keep
                // it a second time.
                Assert.Null(replay.Runtime.Services.Get<IGameReplays>() as ReplayStore);
                while (replay.Host.Step()) { }
                var game = replay.KeptGame!;
                Assert.True(game.Matches, $"seed {seed}, {kept.Name}: {game.Outcome}");
                Assert.Equal((kept.Score, kept.Turns), (game.Score, game.Turns));
                Assert.True(kept.Seconds > 0);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Resetting_the_progress_forgets_the_kept_games()
    {
        var (host, _) = GameHost.OpenAutoplay(3);
        // A deconstructed variable cannot be declared with using, so this second name makes the
        // host be disposed at the end.
        using var _host = host;
        host.Step(20_000);
        var store = Assert.IsType<ReplayStore>(host.Runtime.Services.Get<IGameReplays>());
        Assert.NotEmpty(store.Kept());
        ProgressReset.Run(host.Runtime);
        Assert.Empty(store.Kept());
    }

    [Fact]
    public void A_whole_run_recording_still_replays_as_one()
    {
        string dir = Directory.CreateTempSubdirectory("tiltshot-whole-").FullName;
        try
        {
            string file = Path.Combine(dir, "run.tiltrec");
            string hash;
            using (var run = GameSession.Open(new SessionOptions { InMemory = true, Seed = 5, Autoplay = true, Record = file, Log = new Log { ToConsole = false } }))
            {
                run.Host.Step(3000);
                hash = StateHash.ComputeText(run.Runtime);
            }
            var log = new Log { ToConsole = false };
            using var replay = GameSession.Open(new SessionOptions { InMemory = true, Replay = file, Log = log });
            // Null tells a whole-run recording from a kept game, whose replay has a KeptGame to
            // compare with.
            Assert.Null(replay.KeptGame);
            while (replay.Host.Step()) { }
            Assert.Equal(hash, StateHash.ComputeText(replay.Runtime));
            Assert.Contains(log.RecentMessages, l => l.Contains("is a whole-run recording", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
