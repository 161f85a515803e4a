/*
 * Checks which recorded games ReplayStore keeps and how it treats one it cannot read. The two
 * pruning tests need no files: Prune takes the names, a function giving each size and a callback
 * for each removal, so they pass made-up sizes and collect the removed names. The last test opens
 * a store on a real folder.
 */
using Tiltshot.Engine;
using Tiltshot.Services;

namespace Tiltshot.Services.Tests;

/// <summary>The kept games: which stay, and a damaged one set aside.</summary>
public class ReplayStoreTests
{
    /// <summary>
    /// The minute puts names in order of age, its two digits keeping text order the same as time
    /// order. The score is in the name because Prune is given no other source for it.
    /// </summary>
    private static string Name(int minute, int score) => $"game-20270105-01{minute:00}00-000-score{score}.tiltrec";

    [Fact]
    public void The_best_ten_and_the_last_twenty_stay_and_the_rest_go()
    {
        // 40 games, oldest first; the scores peak in the oldest ones so the best ten are not the last twenty.
        var names = new List<string>();
        var scores = new Dictionary<string, int>();
        for (int i = 0; i < 40; i++)
        {
            // Games 0 to 9 score 100 to 109 and later ones at most 6. The best ten are thus games
            // 0 to 9 and the last twenty are 20 to 39, with no overlap: 30 stay and 10 to 19 go.
            int score = i < 10 ? 100 + i : i % 7;
            names.Add(Name(i, score));
            scores[names[^1]] = score;
        }
        var removed = new List<string>();
        ReplayStore.Prune(names, _ => 1000, removed.Add, names[^1]);
        var kept = names.Except(removed).ToList();
        Assert.Equal(30, kept.Count);
        Assert.All(names.Take(10), n => Assert.Contains(n, kept));
        Assert.All(names.Skip(20), n => Assert.Contains(n, kept));
    }

    [Fact]
    public void Past_the_total_size_the_oldest_go_but_never_the_newest()
    {
        var names = new List<string>();
        for (int i = 0; i < 5; i++) names.Add(Name(i, i));
        var removed = new List<string>();
        // Each game takes half the limit, so only two fit. Of five, the three oldest must go,
        // oldest first, though by count alone all of them would stay.
        ReplayStore.Prune(names, _ => ReplayStore.MaxTotalBytes / 2, removed.Add, names[^1]);
        Assert.Equal(names.Take(3), removed);
    }

    [Fact]
    public void A_damaged_replay_is_set_aside_with_a_warning_and_not_listed()
    {
        string dir = Directory.CreateTempSubdirectory("tiltshot-replays-").FullName;
        try
        {
            string folder = Path.Combine(dir, ReplayStore.FolderName);
            Directory.CreateDirectory(folder);
            string bad = Path.Combine(folder, Name(1, 12));
            File.WriteAllBytes(bad, "TILTREC\x1A\x03\x00 cut short"u8.ToArray());
            var log = new Log { ToConsole = false };
            using var runtime = new Runtime(1, log: log);
            using var store = new ReplayStore(runtime, dir, new Dictionary<string, string>(), "Tiltshot");
            Assert.Empty(store.Kept());
            Assert.False(File.Exists(bad));
            // The damaged file is renamed, not deleted: its content stays under the old name with
            // a suffix.
            Assert.Single(Directory.GetFiles(folder, Name(1, 12) + ".damaged-*"));
            Assert.Contains(log.RecentMessages, l => l.Contains("cannot be used", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
