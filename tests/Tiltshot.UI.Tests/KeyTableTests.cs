using Tiltshot.Game;

namespace Tiltshot.UI.Tests;

/// <summary>The keys are named one way: the README's table, the program's help and the game's own table agree.</summary>
public class KeyTableTests
{
    private static string RepoFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tiltshot.slnx"))) return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException("The repository's root was not found above the tests.");
    }

    [Fact]
    public void The_readme_table_and_the_help_show_the_games_key_table_row_for_row()
    {
        var readme = File.ReadAllLines(RepoFile("README.md"));
        int header = Array.FindIndex(readme, l => l.StartsWith("| Key | Pad |", StringComparison.Ordinal));
        Assert.True(header >= 0, "the README has no key table");
        var rows = new List<string>();
        for (int i = header + 2; i < readme.Length && readme[i].StartsWith('|'); i++) rows.Add(readme[i]);
        var expected = new List<string>();
        foreach (var row in Controls.Table) expected.Add($"| {row.Keys} | {row.Pad} | {row.Does} |");
        Assert.Equal(expected, rows);

        using var run = ProgramProcess.Run("--help");
        Assert.Equal(0, run.ExitCode);
        var help = run.Lines;
        int width = Controls.Table.Max(r => r.Keys.Length);
        foreach (var row in Controls.Table)
            Assert.Contains(Controls.HelpLine(row, width), help);
        // The card names the keys of play as the table does.
        foreach (var key in new[] { Controls.Table[0].Keys, "Space", "F", "P" })
            Assert.Contains(key, Controls.CardLine);
        // And a pad's buttons of play as the table names them.
        foreach (var (button, row) in new[] { ("d-pad", 0), ("A", 1), ("Start", 3) })
        {
            Assert.Contains(button, Controls.Table[row].Pad);
            Assert.Contains(button, Controls.CardPadLine);
        }
    }
}
