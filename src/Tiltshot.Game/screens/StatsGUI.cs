using System.Globalization;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The stats screen, opened from the main menu: a plot of the last games' scores with the best
/// score as a line across it, and the games played, lifetime score, average and median score,
/// best and coins, and the last days' daily games with the streak. Its figures are filled in when it opens and blanked when it has gone, so a
/// closed screen holds nothing of the history. The back key and the close button lead back to
/// the menu; with no game played yet it invites the player to a first game.
/// </summary>
public sealed class StatsGUI : Component
{
    /// <summary>The scores, one dot per game; the newest game's dot drawn larger on its own.</summary>
    public UIPolyline? scoreLine, latestDot;
    /// <summary>The line across the plot at the best score, and its caption over its right end.</summary>
    public UIPolyline? bestLine;
    public UIText? bestLineText;
    /// <summary>Score axis labels and their rules, from 0 upwards (one more than the most steps).</summary>
    public UIText[] axisTexts = Array.Empty<UIText>();
    public UIPolyline[] axisRules = Array.Empty<UIPolyline>();
    public UIText? plotTitle, firstGameText, lastGameText;
    /// <summary>Where the first game's label stands: under the left end, or, for a single game, under its dot in the middle.</summary>
    public System.Numerics.Vector2 firstGameAt, singleGameAt;
    public UIText? gamesText, lifetimeText, averageText, medianText, bestText, coinsText;
    /// <summary>The plot with its axes, and what stands in for it before the first game.</summary>
    public SceneObject? plot, emptyState;
    /// <summary>The empty state's way into a first game.</summary>
    public Button? playButton;
    /// <summary>The empty state's headline: no games at all, or a best score but no finished game.</summary>
    public UIText? emptyHeadline;
    /// <summary>The last days' daily games and the streak.</summary>
    public DailyStrip? dailyStrip;
    /// <summary>Height of the plot's area in canvas units, to put the best line's caption over it.</summary>
    public float plotHeight = 500f;

    private readonly ScoreFigures figures = new();
    private GUICanvas? canvas;

    public ScoreFigures Figures => figures;

    // The screen wakes at its first showing, after its first figures were filled in: nothing to blank here.
    protected override void Awake() => canvas = GetComponent<GUICanvas>();

    public bool IsShownAndStaying => canvas == null ? SceneObject.ActiveInHierarchy : canvas.IsShownAndStaying;

    protected override void Update()
    {
        if (Input.BackKeyDown && IsShownAndStaying) OnCloseButtonClick();
    }

    protected override void OnDisable() => Blank();

    /// <summary>Shows the screen and fills in its figures (after: a screen still leaving is hidden, and blanked, on the way).</summary>
    public void Activate()
    {
        GUICanvas.ShowScreen(this);
        Refresh();
    }

    public void OnCloseButtonClick()
    {
        GUICanvas.HideScreen(this);
        GUICanvas.ShowScreen(GUIManager.instance?.mainMenuGUI);
    }

    /// <summary>The empty screen's invitation: straight into a game.</summary>
    public void OnPlayButtonClick()
    {
        GUICanvas.HideScreen(this);
        MainMenuGUI.instance.OnPlayButtonClick();
    }

    /// <summary>Works the figures out from the history and the stored values and puts them on the screen.</summary>
    public void Refresh()
    {
        var history = Runtime.Services.Get<IPlayHistory>();
        var score = ScoreHandler.instance;
        figures.Compute(history != null ? history.Scores : ReadOnlySpan<long>.Empty, score?.highScore ?? 0);
        bool empty = figures.Games == 0;
        plot?.SetActive(!empty);
        emptyState?.SetActive(empty);
        // A game left before its end leaves a best score and no finished game.
        Set(emptyHeadline, figures.Best > 0 || (score?.lifetimeScore ?? 0) > 0 ? UnfinishedHeadline : NoGamesHeadline);

        Set(gamesText, NumberText.Of(score?.numberOfGames ?? 0));
        Set(lifetimeText, NumberText.Of(score?.lifetimeScore ?? 0));
        Set(coinsText, NumberText.Of(score?.specialPoints ?? 0));
        Set(bestText, Whole(figures.Best));
        Set(averageText, empty ? NoValue : OneDecimal(figures.Average));
        Set(medianText, empty ? NoValue : OneDecimal(figures.Median));
        if (!empty) Plot();
        dailyStrip?.Fill(Runtime.Services.Get<IGameServices>(), Runtime.Launch.Today);
    }

    private void Plot()
    {
        int n = figures.PlottedCount;
        var scores = figures.PlottedScores;
        float top = figures.AxisTop;
        scoreLine?.Clear();
        latestDot?.Clear();
        for (int i = 0; i < n; i++)
        {
            // One game sits in the middle; more spread over the whole width, oldest on the left.
            float x = n == 1 ? 0.5f : i / (float)(n - 1);
            scoreLine?.Add(x, scores[i] / top);
            if (i == n - 1) latestDot?.Add(x, scores[i] / top);
        }
        float bestShare = figures.Best / top;
        if (bestLine != null)
        {
            bestLine.Clear();
            bestLine.Add(0f, bestShare);
            bestLine.Add(1f, bestShare);
        }
        if (bestLineText != null)
        {
            bestLineText.text = "BEST " + Whole(figures.Best);
            var rect = bestLineText.GetComponent<RectTransform>()!;
            rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, (bestShare - 0.5f) * plotHeight + 30f);
        }
        long steps = figures.AxisTop / figures.AxisStep;
        for (int i = 0; i < axisTexts.Length; i++)
        {
            bool used = i <= steps;
            axisTexts[i].SceneObject.SetActive(used);
            if (i < axisRules.Length) axisRules[i].SceneObject.SetActive(used);
            if (!used) continue;
            float share = i / (float)steps;
            axisTexts[i].text = Whole(i * figures.AxisStep);
            var rect = axisTexts[i].GetComponent<RectTransform>()!;
            rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, (share - 0.5f) * plotHeight);
            if (i < axisRules.Length)
            {
                axisRules[i].Clear();
                axisRules[i].Add(0f, share);
                axisRules[i].Add(1f, share);
            }
        }
        Set(plotTitle, n == 1 ? "YOUR FIRST GAME" : "LAST " + NumberText.Of(n) + " GAMES");
        Set(firstGameText, "GAME " + NumberText.Of(figures.FirstPlottedGame));
        PlaceFirstGame(n == 1);
        Set(lastGameText, n == 1 ? "" : "GAME " + NumberText.Of(figures.Games));
    }

    // The closed screen: no figures, every moved piece back in its place.
    private void Blank()
    {
        scoreLine?.Clear();
        latestDot?.Clear();
        bestLine?.Clear();
        Set(bestLineText, "");
        if (bestLineText != null) Place(bestLineText, 0f);
        for (int i = 0; i < axisTexts.Length; i++)
        {
            axisTexts[i].text = "";
            Place(axisTexts[i], 0f);
            axisTexts[i].SceneObject.SetActive(true);
            if (i < axisRules.Length)
            {
                axisRules[i].Clear();
                axisRules[i].SceneObject.SetActive(true);
            }
        }
        Set(plotTitle, "");
        Set(firstGameText, "");
        PlaceFirstGame(false);
        Set(lastGameText, "");
        Set(gamesText, "");
        Set(lifetimeText, "");
        Set(averageText, "");
        Set(medianText, "");
        Set(bestText, "");
        Set(coinsText, "");
        dailyStrip?.Blank();
        Set(emptyHeadline, NoGamesHeadline);
        plot?.SetActive(true);
        emptyState?.SetActive(true);
        // As the screen's other buttons are once it has gone, whether it was shown or not.
        if (playButton != null) playButton.interactable = false;
    }

    public const string NoGamesHeadline = "NO GAMES YET", UnfinishedHeadline = "FINISH A GAME";

    // One game's dot sits in the middle: its label goes under it, not under the plot's left end.
    private void PlaceFirstGame(bool single)
    {
        var rect = firstGameText?.GetComponent<RectTransform>();
        if (rect == null) return;
        rect.anchoredPosition = single ? singleGameAt : firstGameAt;
        firstGameText!.alignment = single ? TextAlignment.Center : TextAlignment.Left;
    }

    /// <summary>An average or median of no games.</summary>
    public const string NoValue = "\u2013";

    private static void Place(UIText t, float y)
    {
        var rect = t.GetComponent<RectTransform>()!;
        rect.anchoredPosition = new System.Numerics.Vector2(rect.anchoredPosition.X, y);
    }

    private static void Set(UIText? t, string text)
    {
        if (t != null) t.text = text;
    }

    private static string Whole(long n) => n is >= 0 and <= int.MaxValue ? NumberText.Of((int)n) : n.ToString(CultureInfo.InvariantCulture);

    // "12", "12.5": a tenth is enough to tell two averages apart.
    private static string OneDecimal(double v) => Math.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
}
