using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tiltshot-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_host_restart()
    {
        using (var host = new HeadlessHost(settings: StoredSettings.Open(folder)))
        {
            var s = host.Runtime.Settings;
            Assert.True(s.IsPersistent);
            s.SetInt("HIGHSCORE", 42);
            s.SetString("BOUGHTITEMS", "red,blue,");
            s.SetInt("GONE", 1);
            s.DeleteKey("GONE");
        }
        using (var host = new HeadlessHost(settings: StoredSettings.Open(folder)))
        {
            var s = host.Runtime.Settings;
            Assert.Equal(42, s.GetInt("HIGHSCORE"));
            Assert.Equal("red,blue,", s.GetString("BOUGHTITEMS"));
            Assert.False(s.HasKey("GONE"));
            Assert.Equal(-1, s.GetInt("MISSING", -1));
            // A key holds one type: a text key read as a number gives the default.
            Assert.Equal(5, s.GetInt("BOUGHTITEMS", 5));
        }
    }

    [Fact]
    public void Values_written_without_a_clean_close_are_kept()
    {
        var s = StoredSettings.Open(folder);
        s.SetInt("SPECIALPOINTS", 7);
        // No Dispose: as if the process had been killed. A second process opens the same folder.
        var t = StoredSettings.Open(folder);
        Assert.Equal(7, t.GetInt("SPECIALPOINTS"));
        t.SetInt("SPECIALPOINTS", 8);
        t.Dispose();
        s.Dispose();
        using var u = StoredSettings.Open(folder);
        Assert.Equal(8, u.GetInt("SPECIALPOINTS"));
    }

    [Fact]
    public void A_corrupt_database_is_set_aside_and_play_starts_from_defaults()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, StoredSettings.FileName);
        File.WriteAllText(path, "this is not a database, just some bytes that look nothing like one");
        Log.ClearRecent();

        using var s = StoredSettings.Open(folder);
        Assert.True(s.IsPersistent);
        Assert.Equal(0, s.GetInt("HIGHSCORE"));
        s.SetInt("HIGHSCORE", 3);
        Assert.Contains(Directory.GetFiles(folder), f => Path.GetFileName(f).StartsWith(StoredSettings.FileName + ".damaged-"));
        Assert.Contains(Log.RecentMessages, m => m.Contains("[warning]") && m.Contains("moved to"));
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
}
