using Microsoft.Data.Sqlite;
using Tiltshot.Engine;
using static Tiltshot.Engine.Tests.SqliteFile;

namespace Tiltshot.Engine.Tests;

/// <summary>
/// The data folder's files as the machine treats them: a full disk, a settings database another
/// program holds, links planted where the game writes. None of it may stop play or lose what was
/// already kept.
/// </summary>
public sealed class StorageFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tiltshot-faults-" + Guid.NewGuid().ToString("n"));
    private readonly Log log = new() { ToConsole = false };

    public StorageFaultTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static bool Unix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_and_the_log_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return; // /dev/full: every write fails with "no space left"
        log.OpenFile("/dev/full");
        log.Info("the first line meets the full disk");
        log.Warning("and the next ones go on without the file");
        log.InfoFromFrame("a line from the frame");
        Assert.Null(log.FilePath);
        Assert.Contains(log.RecentMessages, m => m.Contains("a line from the frame"));
    }

    [Theory]
    [InlineData(10)]     // all of it waits in the buffer: the disk is met when the file is closed
    [InlineData(20000)]  // the buffer fills during play
    public void A_recording_on_a_full_disk_stops_and_play_goes_on(int frames)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var host = new FrameHost(seed: 5, log: log);
        var recorder = host.StartRecording("/dev/full");
        for (int i = 0; i < frames; i++) host.Step();
        recorder.Dispose();
        host.Step();
        Assert.NotNull(recorder.Fault);
        Assert.Single(log.RecentMessages, m => m.Contains("The recording /dev/full cannot be written any more"));
    }

    [Theory]
    [InlineData("tiltshot.lock")]
    [InlineData("tiltshot.log")]
    [InlineData("missing target")]
    public void A_link_planted_in_place_of_the_lock_or_the_log_is_not_followed(string name)
    {
        if (!Unix) return;
        string victim = Path.Combine(dir, "victim.txt"), data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        bool dangling = name == "missing target";
        if (!dangling) File.WriteAllText(victim, "keep me");
        string lockLink = Path.Combine(data, DataFolderLock.FileNameFor("Tiltshot")), logLink = Path.Combine(data, "tiltshot.log");
        if (dangling || name == "tiltshot.lock") File.CreateSymbolicLink(lockLink, victim);
        if (dangling || name == "tiltshot.log") File.CreateSymbolicLink(logLink, victim);

        using (var held = DataFolderLock.Take(data, "Tiltshot"))
            if (dangling || name == "tiltshot.lock") Assert.NotEqual(DataFolderAccess.Held, held.Access);
        log.OpenFile(logLink);
        log.Info("a line that must not reach the victim");
        log.CloseFile();

        if (dangling) Assert.False(File.Exists(victim), "a dangling link made its target");
        else Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void Settings_set_while_another_program_holds_the_database_are_written_when_it_lets_go()
    {
        var settings = StoredSettings.Open(dir, log);
        settings.SetInt("HIGHSCORE", 1);
        settings.Flush();
        using (var other = Connect(settings.Path!))
        {
            Exec(other, "BEGIN IMMEDIATE");
            // The frame sets values every turn; none of them waits for the other program.
            for (int i = 2; i <= 20; i++) settings.SetInt("HIGHSCORE", i);
            settings.SetString("SHOPITEMTOUSE", "ball 7");
            Assert.Equal(20, settings.GetInt("HIGHSCORE"));
            // held longer than a write waits: the writer's tries fail and the values wait
            Thread.Sleep(2500);
            Exec(other, "COMMIT");
        }
        settings.Flush();
        Assert.Equal(20, Scalar(Path.Combine(dir, StoredSettings.FileName), "SELECT int_value FROM settings WHERE key = 'HIGHSCORE'"));
        settings.Dispose();
        using var again = StoredSettings.Open(dir, log);
        Assert.Equal(20, again.GetInt("HIGHSCORE"));
        Assert.Equal("ball 7", again.GetString("SHOPITEMTOUSE"));
    }
}
