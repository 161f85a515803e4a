using Microsoft.Data.Sqlite;

namespace Tiltshot.Engine.Tests;

/// <summary>
/// Reads and writes a database file the way another program would: its own unpooled connection,
/// so nothing of it stays open after the call and the game's own connections see it as a stranger.
/// </summary>
internal static class SqliteFile
{
    public static SqliteConnection Connect(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static void Exec(string file, string sql)
    {
        using var c = Connect(file);
        Exec(c, sql);
    }

    public static long Scalar(string file, string sql)
    {
        using var c = Connect(file);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }
}
