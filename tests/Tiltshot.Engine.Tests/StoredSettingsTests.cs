/*
 * Runs StoredSettings and DataFolderLock against real files in a temporary folder, mostly by
 * writing values, closing, and opening the folder again to see what reached the disk. Getters
 * answer from the values just set, while writing happens on the settings' own thread, so a test
 * calls Flush or Dispose before it looks at the database or at the log lines about writes. Seed
 * prepares a stored database for the read-only tests, and ReadOnlyPlace holds a path unwritable
 * for the length of its using block. Log checks count recent messages, so those tests clear the
 * log once their setup is done.
 */
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, unique to each test because xUnit builds a new instance per test.
    /// Tests that put files in the folder themselves must create it first; the others leave that to
    /// the code they call.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiltshot-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();

    public void Dispose()
    {
        // A folder that was not created raises DirectoryNotFoundException, which is an
        // IOException, so such a test still ends quietly.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_host_restart()
    {
        using (var host = new FrameHost(settings: StoredSettings.Open(folder, log)))
        {
            var s = host.Runtime.Settings;
            Assert.True(s.IsPersistent);
            s.SetInt("HIGHSCORE", 42);
            s.SetString("BOUGHTITEMS", "red,");
            // The second write to the same key must replace the first, whole, and not be added to
            // it.
            s.SetString("BOUGHTITEMS", "red,blue,");
            // Longer than any text written before, and not all ASCII.
            s.SetString("LONG", "Ünïcode " + new string('x', 600));
            s.SetString("EMPTY", "");
            // A key changes type when it is written with the other kind.
            s.SetInt("SWITCHED", 3);
            s.SetString("SWITCHED", "now text");
            s.SetString("BACK", "text first");
            s.SetInt("BACK", 9);
            s.SetInt("GONE", 1);
            s.DeleteKey("GONE");
        }
        // Nothing above calls Flush, so these reads also prove that ending the first host got the
        // pending values to disk.
        using (var host = new FrameHost(settings: StoredSettings.Open(folder, log)))
        {
            var s = host.Runtime.Settings;
            Assert.Equal(42, s.GetInt("HIGHSCORE"));
            Assert.Equal("red,blue,", s.GetString("BOUGHTITEMS"));
            Assert.Equal("Ünïcode " + new string('x', 600), s.GetString("LONG"));
            Assert.True(s.HasKey("EMPTY"));
            Assert.Equal("", s.GetString("EMPTY", "default"));
            Assert.Equal("now text", s.GetString("SWITCHED"));
            // The default of -1, not the earlier 3, shows that writing text cleared the number
            // stored under the key. BACK checks the same in the other direction.
            Assert.Equal(-1, s.GetInt("SWITCHED", -1));
            Assert.Equal(9, s.GetInt("BACK"));
            Assert.Equal("none", s.GetString("BACK", "none"));
            Assert.False(s.HasKey("GONE"));
            Assert.Equal(-1, s.GetInt("MISSING", -1));
            // A key holds one type: a text key read as a number gives the default.
            Assert.Equal(5, s.GetInt("BOUGHTITEMS", 5));
        }
    }

    [Fact]
    public void Values_written_without_a_clean_close_are_kept()
    {
        var s = StoredSettings.Open(folder, log);
        s.SetInt("SPECIALPOINTS", 7);
        s.Flush(); // written (on the settings' own thread), then:
        // No Dispose: as if the process had been killed. A second process opens the same folder.
        var t = StoredSettings.Open(folder, log);
        Assert.Equal(7, t.GetInt("SPECIALPOINTS"));
        t.SetInt("SPECIALPOINTS", 8);
        t.Dispose();
        // The older instance closes last, still holding 7. Its closing must not write that value
        // back over the 8 stored by the newer one.
        s.Dispose();
        using var u = StoredSettings.Open(folder, log);
        Assert.Equal(8, u.GetInt("SPECIALPOINTS"));
    }

    [Fact]
    public void A_corrupt_database_is_set_aside_and_play_starts_from_defaults()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, StoredSettings.FileName);
        File.WriteAllText(path, "this is not a database, just some bytes that look nothing like one");
        var log = new Log();

        using var s = StoredSettings.Open(folder, log);
        // Still persistent, because a new database takes the place of the one moved away.
        Assert.True(s.IsPersistent);
        Assert.Equal(0, s.GetInt("HIGHSCORE"));
        s.SetInt("HIGHSCORE", 3);
        Assert.Contains(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith(StoredSettings.FileName + ".damaged-"));
        Assert.Contains(log.RecentMessages, m => m.Contains("[warning]") && m.Contains("moved to"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory()
    {
        // A file where the folder should be: nothing can be created there.
        Directory.CreateDirectory(folder);
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "x");
        using var s = StoredSettings.Open(blocked);
        Assert.False(s.IsPersistent);
        s.SetInt("HIGHSCORE", 9);
        Assert.Equal(9, s.GetInt("HIGHSCORE"));
    }

    /// <summary>
    /// Tests pass the folder path as the text, so only messages that name this test's folder are
    /// counted.
    /// </summary>
    private string[] LinesAbout(string text) => log.RecentMessages.Where(m => m.Contains(text)).ToArray();

    /// <summary>A database with a best score of 57 and some coins, closed cleanly or as a killed process leaves it (the values still in its journal).</summary>
    private void Seed(bool cleanClose)
    {
        // The killed state is built in a second folder and copied from there, since a clean close
        // would move the journal's values into the database and leave nothing to test.
        string live = cleanClose ? folder : folder + "-live";
        using (var s = StoredSettings.Open(live))
        {
            s.SetInt("HIGHSCORE", 57);
            s.SetInt("SPECIALPOINTS", 12);
            s.SetString("SHOPITEMTOUSE", "ball 3");
            // Returning from inside the using block still disposes the settings, and that is the
            // clean close.
            if (cleanClose) return;
            s.Flush();
            Directory.CreateDirectory(folder);
            // Copied while the settings are open and after Flush, so the values are in the files.
            // The pattern also takes the side files, without which the copy would lack what only
            // the journal holds.
            foreach (var f in Directory.GetFiles(live, StoredSettings.FileName + "*"))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        }
        Directory.Delete(live, true);
        // Guards the setup: with an empty journal, the test of the killed state would pass without
        // reading one.
        Assert.True(new FileInfo(Path.Combine(folder, StoredSettings.FileName + "-wal")).Length > 0, "the values are in the journal");
    }

    // SQLite's side files may appear beside a database that is read; nothing else may.
    private string[] FilesBesideTheJournal() =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Order().ToArray();

    [ReadOnlyTheory]
    [InlineData("folder", true)]
    [InlineData("folder", false)]   // after a kill: the journal beside it still holds the values
    [InlineData("file", true)]
    public void A_healthy_database_that_cannot_be_written_is_read_warned_about_once_and_left_alone(string what, bool cleanClose)
    {
        Seed(cleanClose);
        string db = Path.Combine(folder, StoredSettings.FileName);
        var before = FilesBesideTheJournal();
        var bytes = File.ReadAllBytes(db);
        // Seeding uses the same log, so its messages are dropped before the single warning is
        // counted.
        log.ClearRecent();
        using (ReadOnlyPlace.Make(what == "folder" ? folder : db))
        {
            using var s = StoredSettings.Open(folder, log);
            Assert.False(s.IsPersistent);
            Assert.Equal(57, s.GetInt("HIGHSCORE"));
            Assert.Equal(12, s.GetInt("SPECIALPOINTS"));
            Assert.Equal("ball 3", s.GetString("SHOPITEMTOUSE"));
            // The last value set is 60 + 19 = 79, which memory must return. The twenty refused
            // changes must add no warning to the one given for the folder.
            for (int i = 0; i < 20; i++) s.SetInt("HIGHSCORE", 60 + i);
            Assert.Equal(79, s.GetInt("HIGHSCORE"));

            var lines = LinesAbout(folder);
            var warning = Assert.Single(lines);
            Assert.Contains("[warning]", warning);
            Assert.Contains("cannot be written", warning);
            Assert.DoesNotContain("damaged", warning);
        }
        Assert.Equal(before, FilesBesideTheJournal()); // nothing set aside, nothing added
        Assert.Equal(bytes, File.ReadAllBytes(db));
        // The folder is writable again here. Reading 57 and not 79 proves that the changes stayed
        // in memory.
        using var again = StoredSettings.Open(folder, log);
        Assert.Equal(57, again.GetInt("HIGHSCORE"));
    }

    [ReadOnlyFact]
    public void A_damaged_database_in_a_folder_that_cannot_be_written_is_left_as_it_is()
    {
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, StoredSettings.FileName);
        File.WriteAllText(db, "this is not a database, just some bytes that look nothing like one");
        log.ClearRecent();
        using (ReadOnlyPlace.Make(folder))
        {
            using var s = StoredSettings.Open(folder, log);
            Assert.False(s.IsPersistent);
            Assert.Equal(0, s.GetInt("HIGHSCORE"));
            var warning = Assert.Single(LinesAbout(folder));
            Assert.Contains("cannot be read", warning);
            Assert.Contains("left as it is", warning);
        }
        // The bad file must be the only one present: no renamed copy and no new database beside
        // it.
        Assert.Equal([db], Directory.GetFiles(folder));
    }

    [Fact]
    public void Failing_writes_are_logged_once_until_one_succeeds()
    {
        using var s = StoredSettings.Open(folder, log);
        s.SetInt("HIGHSCORE", 1);
        log.ClearRecent();
        // A second connection takes the table away under it: every write now fails.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={s.Path};Pooling=False"))
        {
            other.Open();
            using (var drop = other.CreateCommand()) { drop.CommandText = "DROP TABLE settings;"; drop.ExecuteNonQuery(); }
            // Twenty-eight numbers, one text and one deletion all meet the missing table, yet only
            // one error may be logged. Flush then waits for the writer, as the log would otherwise
            // be read too early.
            for (int i = 2; i < 30; i++) s.SetInt("HIGHSCORE", i);
            s.SetString("SHOPITEMTOUSE", "ball 4");
            s.DeleteKey("HIGHSCORE");
            Assert.Equal("ball 4", s.GetString("SHOPITEMTOUSE"));
            s.Flush();
            var errors = log.RecentMessages.Where(m => m.Contains("[error]") && m.Contains("Writing the setting")).ToArray();
            Assert.Single(errors);

            using (var make = other.CreateCommand())
            {
                // The table must have the columns the settings write to, or the next write would
                // fail as well and the recovery message would not appear.
                make.CommandText = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT);";
                make.ExecuteNonQuery();
            }
        }
        s.SetInt("SPECIALPOINTS", 5);
        s.Flush();
        Assert.Contains(log.RecentMessages, m => m.Contains("Settings are written again"));
        // A further write after the recovery message checks that storing has really resumed; the
        // reopened settings must show this value and not "ball 4".
        s.SetString("SHOPITEMTOUSE", "ball 5");
        s.Dispose();
        using var t = StoredSettings.Open(folder, log);
        Assert.Equal(5, t.GetInt("SPECIALPOINTS"));
        Assert.Equal("ball 5", t.GetString("SHOPITEMTOUSE"));
    }

    [Fact]
    public void Damaged_databases_set_aside_in_the_same_second_each_keep_a_name_of_their_own()
    {
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, StoredSettings.FileName);
        // Names the next set-asides could take in the coming seconds are already used.
        var now = DateTime.UtcNow;
        // If the clock reads 12:00:00, the names ending in 120000, 120001 and 120002 are taken, so
        // a set-aside within those seconds has to find another name.
        for (int k = 0; k < 3; k++)
            File.WriteAllText(db + ".damaged-" + now.AddSeconds(k).ToString("yyyyMMdd-HHmmss"), "older " + k);
        var taken = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllText);

        // Two rounds in quick succession usually fall in the same second, so the second set-aside
        // may also collide with the first. Each round disposes its settings before the next one
        // overwrites the database file.
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllText(db, "damaged database number " + round);
            using var s = StoredSettings.Open(folder, log);
            Assert.True(s.IsPersistent);
        }
        foreach (var (file, text) in taken) Assert.Equal(text, File.ReadAllText(file));
        // Removing the names taken beforehand leaves just the new files. Their texts are sorted
        // because the directory listing has no promised order.
        var aside = Directory.GetFiles(folder, StoredSettings.FileName + ".damaged-*").Except(taken.Keys).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["damaged database number 0", "damaged database number 1"], aside);
    }

    [Fact]
    public void A_read_only_copy_shows_the_stored_values_and_never_writes()
    {
        Seed(cleanClose: true);
        string db = Path.Combine(folder, StoredSettings.FileName);
        var bytes = File.ReadAllBytes(db);
        using (var s = StoredSettings.ReadOnly(folder))
        {
            Assert.False(s.IsPersistent);
            Assert.Equal(57, s.GetInt("HIGHSCORE"));
            s.SetInt("HIGHSCORE", 99);
            s.SetInt("SPECIALPOINTS", 0);
            Assert.Equal(99, s.GetInt("HIGHSCORE"));
        }
        Assert.Equal(bytes, File.ReadAllBytes(db));
        // Reading may leave an empty journal beside the database, so either a missing or an empty
        // one passes.
        Assert.True(!File.Exists(db + "-wal") || new FileInfo(db + "-wal").Length == 0, "nothing was written to the journal");
        // No database, no folder: the defaults, and nothing made.
        string none = Path.Combine(folder, "none");
        using var empty = StoredSettings.ReadOnly(none);
        Assert.Equal(0, empty.GetInt("HIGHSCORE"));
        Assert.False(Directory.Exists(none));
    }

    [Fact]
    public void A_data_folder_has_one_writer_at_a_time()
    {
        // The folder does not exist yet, so Take has to create it; the file written into it
        // further down depends on that.
        using (var first = DataFolderLock.Take(folder, "Tiltshot"))
        {
            Assert.Equal(DataFolderAccess.Held, first.Access);
            // The refusal holds even within one process. The second lock is released before the
            // first, and after both are gone the folder can be taken again.
            using var second = DataFolderLock.Take(folder, "Tiltshot");
            Assert.Equal(DataFolderAccess.HeldElsewhere, second.Access);
        }
        using var later = DataFolderLock.Take(folder, "Tiltshot");
        Assert.Equal(DataFolderAccess.Held, later.Access);

        // Where no folder can be made there is nothing to hold.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "x");
        using var none = DataFolderLock.Take(blocked, "Tiltshot");
        Assert.Equal(DataFolderAccess.Unavailable, none.Access);
    }
}
