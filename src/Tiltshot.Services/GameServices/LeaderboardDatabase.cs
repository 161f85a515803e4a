using Microsoft.Data.Sqlite;
using Tiltshot.Engine;

namespace Tiltshot.Services;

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
    public static int Migrate(SqliteConnection c, Log? log = null)
    {
        int layout = UserVersion(c);
        if (layout > Layout) return layout;
        if (layout == Layout)
        {
            // A table lost from a current file is made again (empty), or no game would ever be kept
            // there; the next reconcile fills it from the other one. A file whose other table is
            // not ours is someone else's and left as it is.
            bool scores = HasTable(c, "scores"), games = HasTable(c, "games");
            if (scores && games) return layout;
            if (scores && !HasColumns(c, "scores", "board", "score", "reported_utc")) return layout;
            if (games && !HasColumns(c, "games", "score", "ended_utc")) return layout;
            log?.Warning("The leaderboard's file had lost its scores or its play history; the missing table is made again.");
            using var repair = c.BeginTransaction();
            Exec(c, repair, CreateScores);
            Exec(c, repair, CreateGames);
            repair.Commit();
            return layout;
        }
        using var tx = c.BeginTransaction();
        if (layout < 1)
        {
            Exec(c, tx, CreateScores);
            Exec(c, tx, CreateGames);
            // Every score the leaderboard kept so far was the end of a finished game: they start the history.
            Exec(c, tx, "INSERT INTO games (score, ended_utc) SELECT score, reported_utc FROM scores ORDER BY id");
        }
        Exec(c, tx, $"PRAGMA user_version = {Layout}");
        tx.Commit();
        return Layout;
    }

    /// <summary>
    /// Every finished game is both a row of "games" and a score of the leaderboard, written by two
    /// writers: a run killed between the two leaves one without the other. The newest rows of the
    /// longer table are copied into the shorter one (a score without its game joins the history; a
    /// game without its score joins the board of the newest score), in one transaction.
    /// </summary>
    public static void Reconcile(SqliteConnection c, Log log)
    {
        if (UserVersion(c) != Layout) return;
        long games = Count(c, "games"), scores = Count(c, "scores");
        if (games == scores) return;
        using var tx = c.BeginTransaction();
        if (scores > games)
            Exec(c, tx, $"INSERT INTO games (score, ended_utc) SELECT score, reported_utc FROM (SELECT id, score, reported_utc FROM scores ORDER BY id DESC LIMIT {scores - games}) ORDER BY id");
        else
        {
            using var board = c.CreateCommand();
            board.Transaction = tx;
            board.CommandText = "SELECT board FROM scores ORDER BY id DESC LIMIT 1";
            if (board.ExecuteScalar() is not string name) return; // no board to join: the history stays longer
            using var add = c.CreateCommand();
            add.Transaction = tx;
            add.CommandText = $"INSERT INTO scores (board, score, reported_utc) SELECT $board, score, ended_utc FROM (SELECT id, score, ended_utc FROM games ORDER BY id DESC LIMIT {games - scores}) ORDER BY id";
            add.Parameters.AddWithValue("$board", name);
            add.ExecuteNonQuery();
        }
        tx.Commit();
        log.Info($"The leaderboard and the play history disagreed ({scores} scores, {games} games; a run ended half-way through keeping a game): the newest of the longer one were copied into the other.");
    }

    public const string CreateScores = "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, reported_utc INTEGER NOT NULL)";
    private const string CreateGames = "CREATE TABLE IF NOT EXISTS games (id INTEGER PRIMARY KEY AUTOINCREMENT, score INTEGER NOT NULL, ended_utc INTEGER NOT NULL)";
    /// <summary>The daily board: one row per daily game, its day as YYYY-MM-DD (UTC). Made when missing, in a file of any layout.</summary>
    public const string CreateDaily = "CREATE TABLE IF NOT EXISTS daily (id INTEGER PRIMARY KEY AUTOINCREMENT, day TEXT NOT NULL, score INTEGER NOT NULL, ended_utc INTEGER NOT NULL)";

    private static bool HasTable(SqliteConnection c, string name)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type IN ('table', 'view') AND name = $name";
        cmd.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static bool HasColumns(SqliteConnection c, string table, params string[] columns)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var r = cmd.ExecuteReader())
            while (r.Read()) present.Add(r.GetString(0));
        return columns.All(present.Contains);
    }

    private static long Count(SqliteConnection c, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM {table}";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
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
