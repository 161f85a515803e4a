using Microsoft.Data.Sqlite;

namespace Tiltshot.Bench;

/// <summary>What a data folder's settings.db holds, read the way SQLite itself checks it.</summary>
internal static class SettingsFile
{
    /// <summary>Values that play only ever raises: a drop means a save was lost.</summary>
    public static readonly string[] NeverDown = ["HIGHSCORE", "LIFETIMESCORE", "NUMBEROFGAMES", "TUTORIALSHOWN"];

    /// <summary>The integer settings, or null and why when the file is missing or cannot be read.</summary>
    public static Dictionary<string, long>? ReadInts(string path, out string? why)
    {
        why = null;
        if (!File.Exists(path))
        {
            why = "no settings.db";
            return null;
        }
        try
        {
            using var c = Open(path);
            var values = new Dictionary<string, long>();
            using var read = c.CreateCommand();
            read.CommandText = "SELECT key, int_value FROM settings WHERE int_value IS NOT NULL;";
            using var r = read.ExecuteReader();
            while (r.Read()) values[r.GetString(0)] = r.GetInt64(1);
            return values;
        }
        catch (SqliteException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The finished games in leaderboard.db: rows of its history and scores of its board (0 and 0 without the file).</summary>
    public static (long games, long scores) KeptGames(string path)
    {
        if (!File.Exists(path)) return (0, 0);
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT (SELECT count(*) FROM games), (SELECT count(*) FROM scores);";
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }

    /// <summary>"ok", or what SQLite's full integrity check (or opening the file) reports.</summary>
    public static string IntegrityCheck(string path)
    {
        if (!File.Exists(path)) return "no settings.db";
        try
        {
            using var c = Open(path);
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            using var r = check.ExecuteReader();
            var lines = new List<string>();
            while (r.Read()) lines.Add(r.GetString(0));
            return string.Join("; ", lines);
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    // Read-write so that a write-ahead log left by a killed run is taken in, as the game does on open.
    private static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        c.Open();
        return c;
    }
}
