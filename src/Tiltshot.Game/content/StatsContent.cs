using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.ScreensContent;
using static Tiltshot.Game.UiBuilder;

namespace Tiltshot.Game;

/// <summary>
/// Builds the stats screen: the plot card (score axis with its rules, the scores' line and
/// dots, the best line; or, before the first game, an invitation over a faint sample line), six
/// figure tiles, the daily results of the last days with the streak, and the close button. Everything is made here, hidden, so opening the screen
/// only fills in values.
/// </summary>
public static class StatsContent
{
    public const int StatsOrder = 25;

    /// <summary>The plot's area inside its card, in canvas units.</summary>
    private static readonly Vector2 AreaAt = new(50f, -10f), AreaSize = new(800f, 520f);

    public static StatsGUI Build(Runtime runtime)
    {
        var screen = Screen(runtime, "StatsGUI", StatsOrder);
        var canvas = RootRect(screen);
        var stats = screen.AddComponent<StatsGUI>();
        stats.plotHeight = AreaSize.Y;
        // At once, as the main menu's: it takes over from the menu's own dim. Opaque: the title
        // stands where the in-game bar's labels are, which must not show through under it.
        Backdrop(screen, Palette.Night, fadeIn: false);

        var titleRest = new Vector2(0f, 790f);
        var title = Rect("Title", screen, titleRest, new Vector2(1000f, 160f));
        Text("Text", title, "STATS", Vector2.Zero, new Vector2(1000f, 160f), 124f, Palette.Text);
        Element(title, 0f,
            new GUIEffect[] { FadeIn(title, 4f), SpringFromTop(title, titleRest) },
            new GUIEffect[] { SlideOut(title, MoveOffScreen.Side.top, canvas), FadeOut(title, 3f) });

        var card = Card("PlotCard", screen, new Vector2(0f, 300f), new Vector2(980f, 780f));
        BuildPlot(stats, card);
        BuildEmptyState(stats, card);
        Element(card, 0.15f, new GUIEffect[] { FadeIn(card, 5f), Grow(card, 4f, 0.05f) }, new GUIEffect[] { FadeOut(card, 4f) });

        stats.gamesText = Tile(screen, canvas, "GamesTile", "GAMES", new Vector2(-330f, -215f), Palette.Text, SpawnFromSide.Side.left, 0.3f);
        stats.averageText = Tile(screen, canvas, "AverageTile", "AVERAGE", new Vector2(0f, -215f), Palette.Text, SpawnFromSide.Side.bottom, 0.35f);
        stats.medianText = Tile(screen, canvas, "MedianTile", "MEDIAN", new Vector2(330f, -215f), Palette.Text, SpawnFromSide.Side.right, 0.4f);
        stats.lifetimeText = Tile(screen, canvas, "LifetimeTile", "LIFETIME", new Vector2(-330f, -380f), Palette.Text, SpawnFromSide.Side.left, 0.45f);
        stats.bestText = Tile(screen, canvas, "BestTile", "BEST", new Vector2(0f, -380f), Palette.Gold, SpawnFromSide.Side.bottom, 0.5f);
        stats.coinsText = Tile(screen, canvas, "CoinsTile", "COINS", new Vector2(330f, -380f), Palette.Gold, SpawnFromSide.Side.right, 0.55f);
        stats.dailyStrip = BuildDailyStrip(screen, canvas);

        var close = PillButton("CloseButton", screen, new Vector2(0f, -700f), new Vector2(340f, 110f), Palette.PanelEdge, "CLOSE", Palette.Text, Icons.Close, Pressed(stats.OnCloseButtonClick));
        SlidingElement(close.SceneObject, canvas, SpawnFromSide.Side.bottom, 0.6f);

        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.45f;
        screen.SetActive(false);
        return stats;
    }

    private static void BuildPlot(StatsGUI stats, SceneObject card)
    {
        var plot = Stretched("Plot", card);
        stats.plot = plot;
        stats.plotTitle = Text("Caption", plot, "", new Vector2(0f, 330f), new Vector2(900f, 60f), 40f, Palette.Muted);

        var area = Rect("Area", plot, AreaAt, AreaSize);
        int labels = ScoreFigures.MaxAxisSteps + 1;
        stats.axisTexts = new UIText[labels];
        stats.axisRules = new UIPolyline[labels];
        for (int i = 0; i < labels; i++)
        {
            // Labels sit left of the area, right-aligned against it; rules run across it.
            stats.axisTexts[i] = Text("Axis" + i, area, "", new Vector2(-AreaSize.X / 2f - 70f, 0f), new Vector2(120f, 44f), 32f, Palette.Muted, TextAlignment.Right);
            stats.axisRules[i] = Line(Stretched("Rule" + i, area), Palette.PanelEdge, 2f, 0f, 2);
        }
        stats.bestLine = Line(Stretched("BestLine", area), Palette.Gold.WithAlpha(0.85f), 3f, 0f, 2);
        stats.bestLineText = Text("BestCaption", area, "", new Vector2(AreaSize.X / 2f - 110f, 0f), new Vector2(220f, 44f), 30f, Palette.Gold, TextAlignment.Right);
        stats.scoreLine = Line(Stretched("Scores", area), Palette.Teal, 5f, 14f, ScoreFigures.Plotted);
        stats.scoreLine.dotColor = Palette.Text;
        stats.latestDot = Line(Stretched("Latest", area), Palette.Gold, 0f, 26f, 1);
        stats.latestDot.dotColor = Palette.Gold;

        float under = AreaAt.Y - AreaSize.Y / 2f - 40f;
        stats.firstGameAt = new Vector2(AreaAt.X - AreaSize.X / 2f + 150f, under);
        stats.singleGameAt = new Vector2(AreaAt.X, under);
        stats.firstGameText = Text("FirstGame", plot, "", stats.firstGameAt, new Vector2(300f, 44f), 30f, Palette.Muted, TextAlignment.Left);
        stats.lastGameText = Text("LastGame", plot, "", new Vector2(AreaAt.X + AreaSize.X / 2f - 150f, under), new Vector2(300f, 44f), 30f, Palette.Muted, TextAlignment.Right);
    }

    // Before the first game: a faint sample of what will come, and a way into the first game.
    private static void BuildEmptyState(StatsGUI stats, SceneObject card)
    {
        var empty = Stretched("Empty", card);
        stats.emptyState = empty;
        var area = Rect("Sample", empty, new Vector2(0f, -30f), new Vector2(700f, 190f));
        var sample = Line(Stretched("SampleLine", area), Palette.Muted.WithAlpha(0.25f), 5f, 14f, 10);
        sample.dotColor = Palette.Muted.WithAlpha(0.35f);
        float[] ys = { 0.05f, 0.22f, 0.14f, 0.4f, 0.3f, 0.55f, 0.48f, 0.74f, 0.66f, 0.95f };
        for (int i = 0; i < ys.Length; i++) sample.Add(i / (float)(ys.Length - 1), ys[i]);

        stats.emptyHeadline = Text("Headline", empty, StatsGUI.NoGamesHeadline, new Vector2(0f, 270f), new Vector2(900f, 90f), 72f, Palette.Text);
        Text("Line1", empty, "Every game you finish is drawn here:", new Vector2(0f, 175f), new Vector2(900f, 56f), 38f, Palette.Muted);
        Text("Line2", empty, "watch your scores climb", new Vector2(0f, 121f), new Vector2(900f, 56f), 38f, Palette.Muted);
        stats.playButton = PillButton("PlayButton", empty, new Vector2(0f, -250f), new Vector2(420f, 130f), Palette.Teal, "PLAY", Palette.Night, Icons.Play, Pressed(stats.OnPlayButtonClick));
    }

    /// <summary>
    /// Dots start in the line's own colour; callers wanting another set dotColor afterwards, as the
    /// score line and the sample do. Pass the largest number of points the line will hold as the
    /// capacity.
    /// </summary>
    private static UIPolyline Line(SceneObject o, Color color, float width, float dotSize, int capacity)
    {
        var line = o.AddComponent<UIPolyline>();
        line.color = color;
        line.lineWidth = width;
        line.dotSize = dotSize;
        line.dotColor = color;
        line.Reserve(capacity);
        return line;
    }

    // The last days' daily games as small bars, today's last, and the streak beside them.
    private static DailyStrip BuildDailyStrip(SceneObject screen, RectTransform canvas)
    {
        var card = Card("DailyCard", screen, new Vector2(0f, -540f), new Vector2(980f, 130f));
        var strip = card.AddComponent<DailyStrip>();
        Text("Caption", card, "DAILY STREAK", new Vector2(-340f, 28f), new Vector2(260f, 40f), 28f, Palette.Muted);
        strip.streakText = Text("Streak", card, "", new Vector2(-340f, -18f), new Vector2(260f, 60f), 46f, Palette.Gold);
        Text("DaysCaption", card, "LAST " + DailyBoard.ShownDays + " DAYS", new Vector2(125f, 42f), new Vector2(600f, 34f), 24f, Palette.Muted);
        strip.bars = new RectTransform[DailyBoard.ShownDays];
        strip.barImages = new UIImage[DailyBoard.ShownDays];
        strip.playedColor = Palette.Teal;
        strip.todayColor = Palette.Gold;
        strip.emptyColor = Palette.PanelEdge;
        for (int i = 0; i < DailyBoard.ShownDays; i++)
        {
            // Each bar stands on its foot, so a new height grows it upwards.
            var bar = new SceneObject("Bar" + (i + 1), card);
            strip.bars[i] = bar.AddComponent<RectTransform>().Set(Centre, new Vector2(-168f + i * 45f, -50f), new Vector2(30f, strip.emptyHeight), new Vector2(0.5f, 0f));
            strip.barImages[i] = Image(bar, strip.emptyColor, SpriteShape.RoundedRectangle, 0.3f, blocksTouches: false);
        }
        SlidingElement(card, canvas, SpawnFromSide.Side.bottom, 0.58f);
        return strip;
    }

    /// <summary>A small card with a caption over its value; the value's text is returned.</summary>
    private static UIText Tile(SceneObject screen, RectTransform canvas, string name, string caption, Vector2 position, Color valueColor, SpawnFromSide.Side side, float delay)
    {
        var tile = Card(name, screen, position, new Vector2(300f, 150f));
        Text("Caption", tile, caption, new Vector2(0f, 42f), new Vector2(280f, 46f), 30f, Palette.Muted);
        var value = Text("Value", tile, "", new Vector2(0f, -20f), new Vector2(290f, 84f), 60f, valueColor);
        SlidingElement(tile, canvas, side, delay);
        return value;
    }
}
