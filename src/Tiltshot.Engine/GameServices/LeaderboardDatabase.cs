using Microsoft.Data.Sqlite;

namespace Tiltshot.Engine;

/// <summary>
/// The layout of "leaderboard.db" and the steps that bring an older file up to it. The layout's
/// number is SQLite's user_version: 0 is a file from before the play history (the leaderboard's
/// "scores" only, or nothing), 1 adds "games", one row per finished game, oldest first.
/// </summary>
internal static class LeaderboardDatabase
{
    public const int Layout = 1;

    /// <summary>
    /// Brings the file up to the current layout in one transaction (a run killed half-way leaves
    /// it as it was) and returns the layout it has now. A file made by a newer build is left as it
    /// is. Throws <see cref="SqliteException"/> for a damaged or unwritable file that needs a step.
    /// </summary>
    public static int Migrate(SqliteConnection c)
    {
        int layout = UserVersion(c);
        if (layout >= Layout) return layout;
        using var tx = c.BeginTransaction();
        if (layout < 1)
        {
            Exec(c, tx, "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL)");
            Exec(c, tx, "CREATE TABLE IF NOT EXISTS games (id INTEGER PRIMARY KEY AUTOINCREMENT, score INTEGER NOT NULL, ended_utc INTEGER NOT NULL)");
            // Every score the leaderboard kept so far was the end of a finished game: they start the history.
            Exec(c, tx, "INSERT INTO games (score, ended_utc) SELECT score, reported_utc FROM scores ORDER BY id");
        }
        Exec(c, tx, $"PRAGMA user_version = {Layout}");
        tx.Commit();
        return Layout;
    }

    public static int UserVersion(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
