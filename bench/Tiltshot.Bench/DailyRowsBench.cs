/*
 * Checks that a day's opening rows do not depend on the seed, by playing the same date once per
 * seed and comparing the rows as text. Run reads the arguments, calls FirstRows for one seed after
 * another, then prints the table and the verdict. FirstRows opens a session, steps it frame by
 * frame and reads the game through its static instances, so each session is disposed before the
 * next opens. Cells turns a live row into a string and has to be called while that session is
 * still open.
 */
using System.Globalization;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.Bench;

/// <summary>
/// The first rows of a day's daily game as the built-in player meets them, one column per seed:
/// every seed aims, collects and buys its own way, and the rows must still be the same. Cells:
/// B brick, + extra ball, c coin, . empty. Exit code 0 when every seed met the same rows, 1 when
/// not, 2 for bad arguments.
/// </summary>
internal static class DailyRowsBench
{
    private const string Usage = "dailyrows [--daily 2027-01-15] [--seeds 1,2] [--turns 10]";

    public static int Run(string[] args)
    {
        var day = new DateOnly(2027, 1, 15);
        var seeds = new List<ulong>();
        int turns = 10;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--daily" when DailyBoard.TryParse(next, out day): i++; break;
                // NumberStyles.None accepts digits only, so a sign or a space fails. A failed
                // parse overwrites turns, which does no harm because the default case then returns
                // 2.
                case "--turns" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out turns) && turns > 0: i++; break;
                case "--seeds" when next != null && ParseSeeds(next, seeds): i++; break;
                default:
                    Console.Error.WriteLine($"dailyrows: cannot read {a}{(next != null ? " " + next : "")}");
                    Console.Error.WriteLine("usage: " + Usage);
                    return 2;
            }
        }
        if (seeds.Count == 0) seeds.AddRange([1UL, 2UL]);

        var columns = new List<string[]>();
        var aims = new List<string>();
        foreach (ulong seed in seeds)
        {
            var (rows, firstAims) = FirstRows(seed, day, turns);
            columns.Add(rows);
            aims.Add(firstAims);
        }
        Console.WriteLine($"daily {DailyBoard.Text(day)}: the first {turns} rows");
        Console.Write("| turn |");
        foreach (ulong s in seeds) Console.Write($" seed {s} |");
        Console.WriteLine();
        Console.Write("|---|");
        foreach (ulong _ in seeds) Console.Write("---|");
        Console.WriteLine();
        bool same = true;
        for (int t = 0; t < turns; t++)
        {
            Console.Write($"| {t + 1} |");
            for (int c = 0; c < columns.Count; c++)
            {
                Console.Write($" `{columns[c][t]}` |");
                // Each column is compared with the first, so a lone seed gives yes. A "(game
                // over)" cell counts as a difference unless the first column has it in that turn
                // too.
                same &= columns[c][t] == columns[0][t];
            }
            Console.WriteLine();
        }
        for (int c = 0; c < seeds.Count; c++) Console.WriteLine($"seed {seeds[c]}: first aims {aims[c]}");
        Console.WriteLine($"dailyrows day={DailyBoard.Text(day)} seeds={seeds.Count} turns={turns} same={(same ? "yes" : "no")}");
        return same ? 0 : 1;
    }

    // The rows of the first game's first turns, and the first three aims (degrees) that met them.
    private static (string[] rows, string aims) FirstRows(ulong seed, DateOnly day, int turns)
    {
        using var session = GameSession.Open(new SessionOptions
        {
            InMemory = true,
            Seed = seed,
            Autoplay = true,
            Daily = day,
            TutorialSeen = true,
            FirstScene = GameContent.GameSceneIndex,
        });
        var host = session.Host;
        var rows = new string[turns];
        var aims = new List<string>();
        // Both the count of rows stored and the last score handled: row 0 is taken when the score
        // reaches 1, and seen then equals the score until the next turn.
        int seen = 0;
        bool flying = false;
        for (int frame = 0; frame < 200000 && seen < turns; frame++)
        {
            host.Step();
            var manager = GameManager.instance;
            if (manager == null || manager.gameState != GameState.game) continue;
            int score = ScoreHandler.instance.score;
            if (score < seen) break; // the first game ended early
            if (score == seen + 1) rows[seen++] = Cells(RowsManager.instance.rows[^1]);
            // Only the change from no balls to some records an aim, so a volley in flight over
            // many frames adds one entry.
            bool nowFlying = BallsContainer.instance.childCount() > 0;
            if (nowFlying && !flying && aims.Count < 3)
                aims.Add(Pointer.instance.lastRotation.ToString("0.0", CultureInfo.InvariantCulture));
            flying = nowFlying;
        }
        // Also fills the turns left over when the frame limit ends the loop.
        for (int i = seen; i < turns; i++) rows[i] = "(game over)";
        return (rows, string.Join(", ", aims));
    }

    private static string Cells(Row row)
    {
        var g = RowsGenerator.instance;
        var cells = new char[g.numberOfBrickPerRow];
        Array.Fill(cells, '.');
        float side = g.brickSideSize(), s = g.spaceBetweenEachBrick;
        // Centre of column 0: the left edge, one gap, half a brick.
        float first = GameBounds.instance.topLeftCorner().X + s + side / 2f;
        foreach (var o in row.rowObjects)
        {
            // Columns lie side + s apart. With side 0.7 and gap 0.1, an object 1.6 right of the
            // first centre gets index 2; rounding absorbs float error.
            int i = (int)MathF.Round((o.Transform.Position.X - first) / (side + s));
            // As uint a negative index becomes huge, so one comparison rejects both ends.
            if ((uint)i >= (uint)cells.Length) continue;
            cells[i] = o.objectType switch
            {
                RowObject.ObjectType.BRICK => 'B',
                RowObject.ObjectType.PLUS => '+',
                RowObject.ObjectType.COIN => 'c',
                _ => '?',
            };
        }
        return new string(cells);
    }

    /// <summary>
    /// Appends to the list, so a repeated --seeds adds columns. Seeds before a bad part stay in the
    /// list, but the caller then exits. An empty part, as in "1,,2", fails.
    /// </summary>
    private static bool ParseSeeds(string text, List<ulong> seeds)
    {
        foreach (string part in text.Split(','))
        {
            if (!ulong.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s)) return false;
            seeds.Add(s);
        }
        return seeds.Count > 0;
    }
}
