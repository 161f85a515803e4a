namespace Tiltshot.Game;

/// <summary>
/// The one table of the keys and a game pad's buttons, as the README, the how-to-play card and the
/// program's help name them: what each does, in the order a player meets them. The pad's
/// buttons go by their Xbox names (A is Cross on a PlayStation pad, B is Circle).
/// </summary>
public static class Controls
{
    public readonly record struct Row(string Keys, string Pad, string Does);

    public static readonly Row[] Table =
    [
        new("\u2190 \u2192", "left stick or d-pad (a shoulder button for finer)", "the Left and Right arrow keys: turn the aim while held (with Shift, finer)"),
        new("Space or Enter", "A", "in play: fire the volley at the aim shown (where the last volley went, straight up at a game's first turn)"),
        new("F", "", "fast-forward the turn (once its button has come up, 8 s into a turn: twice the speed to the turn's end; again for normal speed)"),
        new("P", "Start", "pause over play; on the pause card, resume"),
        new("Escape", "B", "the back key, for the screen on top only: pauses a game; closes the how-to-play card, the stats, the options and their reset card, the ranks, the alert and the share sheet; leaves the ball shop. It does nothing on the pause card, the menus and an advert, and never closes the window"),
        new("Tab, Shift+Tab, arrow keys", "d-pad", "move a ring between the buttons of the screen on top (over play, the ring comes with Tab only; in the ball shop Left and Right browse the looks)"),
        new("Enter or Space", "A", "press the ringed button, once its screen has been up for half a second (so a key meant for the screen before presses nothing on the new one)"),
        new("F11", "", "toggle fullscreen"),
        new("K", "", "take a set of store-listing pictures of the playfield"),
    ];

    /// <summary>The how-to-play card's line: the keys of play, named as in the table.</summary>
    public const string CardLine = "Keys: \u2190 \u2192 aim, Space fires, F speeds up, P pauses";

    /// <summary>The card's line for a pad, named as in the table.</summary>
    public const string CardPadLine = "Pad: stick or d-pad aims, A fires, Start pauses";

    /// <summary>The table as plain text for the program's help, one key a line, the pad's button at its end.</summary>
    public static string HelpText()
    {
        int width = 0;
        foreach (var row in Table) width = Math.Max(width, row.Keys.Length);
        var text = new System.Text.StringBuilder("Keys:");
        foreach (var row in Table) text.Append("\n  ").Append(HelpLine(row, width));
        return text.ToString();
    }

    /// <summary>A row as the help shows it, its keys padded to the width.</summary>
    public static string HelpLine(Row row, int width) =>
        row.Keys.PadRight(width + 2) + row.Does + (row.Pad.Length == 0 ? "" : $" [pad: {row.Pad}]");
}
