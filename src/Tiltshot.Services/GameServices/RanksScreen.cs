using System.Globalization;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The local leaderboard's screen: a card with the ten best scores and their dates, the newest
/// report highlighted, and beside them the ten best daily games of the day with their times,
/// closed by its button or the back key. Made once with every row it can show, then only filled
/// with texts made elsewhere, shown and hidden.
/// </summary>
internal sealed class RanksScreen
{
    private static readonly Color NewestRow = Color.FromBytes(0xff, 0xe0, 0x8a), OtherRow = new(0f, 0f, 0f, 0.04f);

    private readonly SceneObject root;
    private readonly Column best, daily;
    private readonly UIText dailyTitle;
    private string? dailyDay;

    public RanksScreen(Runtime runtime, string userName)
    {
        root = OverlayPieces.Root(runtime, IGameServices.ScreenName, LocalGameServices.ScreenOrder);
        root.AddComponent<BackKeyCloses>();
        root.AddComponent<ServiceScreen>();
        OverlayPieces.Backdrop(root, new Color(0f, 0f, 0f, 0.7f));
        var card = OverlayPieces.Rect("Card", root, new Vector2(0f, 0f), new Vector2(1040f, 1400f));
        OverlayPieces.Image(card, OverlayPieces.Card, corner: 0.06f);
        OverlayPieces.Text("Title", card, "Best scores", new Vector2(0f, 610f), new Vector2(800f, 100f), 70f, OverlayPieces.Ink);
        OverlayPieces.Text("Player", card, userName, new Vector2(0f, 530f), new Vector2(800f, 60f), 40f, OverlayPieces.Soft);
        best = new Column(card, "", new Vector2(-258f, 0f), "All time", "No scores yet", out _);
        daily = new Column(card, "Daily", new Vector2(258f, 0f), "Daily", "No daily games", out dailyTitle);
        OverlayPieces.Button("CloseButton", card, new Vector2(0f, -610f), new Vector2(360f, 116f), OverlayPieces.Accent, "CLOSE", Color.White,
            onClick: Hide);
        root.SetActive(false);
    }

    /// <summary>One board's rows under its heading; the all-time one's pieces keep their plain names (Row1, Score, Date).</summary>
    private sealed class Column
    {
        private readonly SceneObject empty;
        private readonly SceneObject[] rows = new SceneObject[LocalGameServices.Shown];
        private readonly UIImage[] rowImages = new UIImage[LocalGameServices.Shown];
        private readonly UIText[] scores = new UIText[LocalGameServices.Shown];
        private readonly UIText[] dates = new UIText[LocalGameServices.Shown];

        public Column(SceneObject card, string prefix, Vector2 at, string heading, string emptyText, out UIText title)
        {
            title = OverlayPieces.Text(prefix + "Heading", card, heading, at + new Vector2(0f, 450f), new Vector2(490f, 60f), 40f, OverlayPieces.Ink);
            empty = OverlayPieces.Text(prefix + "Empty", card, emptyText, at + new Vector2(0f, 100f), new Vector2(490f, 80f), 40f, OverlayPieces.Soft).SceneObject;
            for (int i = 0; i < rows.Length; i++)
            {
                var row = OverlayPieces.Rect(prefix + "Row" + (i + 1), card, at + new Vector2(0f, 370f - i * 86f), new Vector2(490f, 78f));
                rowImages[i] = OverlayPieces.Image(row, OtherRow, corner: 0.3f, blocksTouches: false);
                OverlayPieces.Text("Rank", row, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-205f, 0f), new Vector2(60f, 78f), 36f, OverlayPieces.Soft);
                scores[i] = OverlayPieces.Text("Score", row, "", new Vector2(-95f, 0f), new Vector2(150f, 78f), 44f, OverlayPieces.Ink);
                dates[i] = OverlayPieces.Text("Date", row, "", new Vector2(120f, 0f), new Vector2(250f, 78f), 28f, OverlayPieces.Soft);
                rows[i] = row;
            }
        }

        public void Fill(BoardTexts? texts, long newestId)
        {
            int count = texts?.Count ?? 0;
            empty.SetActive(count == 0);
            for (int i = 0; i < rows.Length; i++)
            {
                bool used = i < count;
                rows[i].SetActive(used);
                if (!used) continue;
                scores[i].text = texts!.Scores[i];
                dates[i].text = texts.Dates[i];
                rowImages[i].color = texts.Ids[i] == newestId ? NewestRow : OtherRow;
            }
        }
    }

    public bool Shown => root.ActiveSelf && !root.IsDestroyed;

    /// <summary>Fills both boards from their texts (none: nothing yet), marks the newest reports and shows the card.</summary>
    public void Show(BoardTexts? texts, long newestId, string day, BoardTexts? dailyTexts, long newestDailyId)
    {
        if (root.IsDestroyed) return;
        best.Fill(texts, newestId);
        daily.Fill(dailyTexts, newestDailyId);
        // Made when the day changes only: opening the screen in play allocates nothing.
        if (!ReferenceEquals(day, dailyDay))
        {
            dailyDay = day;
            dailyTitle.text = "Daily " + day;
        }
        root.SetActive(true);
    }

    public void Hide() => root.SetActive(false);
}
