using System.Globalization;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The local leaderboard's screen: a card with the ten best scores and their dates, the newest
/// report highlighted, closed by its button or the back key. Made once with every row it can
/// show, then only filled with texts made elsewhere, shown and hidden.
/// </summary>
internal sealed class RanksScreen
{
    private static readonly Color NewestRow = Color.FromBytes(0xff, 0xe0, 0x8a), OtherRow = new(0f, 0f, 0f, 0.04f);

    private readonly SceneObject root;
    private readonly SceneObject empty;
    private readonly SceneObject[] rows = new SceneObject[LocalGameServices.Shown];
    private readonly UIImage[] rowImages = new UIImage[LocalGameServices.Shown];
    private readonly UIText[] scores = new UIText[LocalGameServices.Shown];
    private readonly UIText[] dates = new UIText[LocalGameServices.Shown];

    public RanksScreen(Runtime runtime, string userName)
    {
        root = OverlayPieces.Root(runtime, IGameServices.ScreenName, LocalGameServices.ScreenOrder);
        root.AddComponent<BackKeyCloses>();
        root.AddComponent<ServiceScreen>();
        OverlayPieces.Backdrop(root, new Color(0f, 0f, 0f, 0.7f));
        var card = OverlayPieces.Rect("Card", root, new Vector2(0f, 0f), new Vector2(900f, 1400f));
        OverlayPieces.Image(card, OverlayPieces.Card, corner: 0.06f);
        OverlayPieces.Text("Title", card, "Best scores", new Vector2(0f, 610f), new Vector2(800f, 100f), 70f, OverlayPieces.Ink);
        OverlayPieces.Text("Player", card, userName, new Vector2(0f, 530f), new Vector2(800f, 60f), 40f, OverlayPieces.Soft);
        empty = OverlayPieces.Text("Empty", card, "No scores yet", new Vector2(0f, 100f), new Vector2(800f, 80f), 48f, OverlayPieces.Soft).SceneObject;
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 420f - i * 88f;
            var row = OverlayPieces.Rect("Row" + (i + 1), card, new Vector2(0f, y), new Vector2(820f, 80f));
            rowImages[i] = OverlayPieces.Image(row, OtherRow, corner: 0.3f, blocksTouches: false);
            OverlayPieces.Text("Rank", row, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-350f, 0f), new Vector2(100f, 80f), 44f, OverlayPieces.Soft);
            scores[i] = OverlayPieces.Text("Score", row, "", new Vector2(-120f, 0f), new Vector2(300f, 80f), 50f, OverlayPieces.Ink);
            dates[i] = OverlayPieces.Text("Date", row, "", new Vector2(220f, 0f), new Vector2(380f, 80f), 38f, OverlayPieces.Soft);
            rows[i] = row;
        }
        OverlayPieces.Button("CloseButton", card, new Vector2(0f, -610f), new Vector2(360f, 116f), OverlayPieces.Accent, "CLOSE", Color.White,
            onClick: Hide);
        root.SetActive(false);
    }

    public bool Shown => root.ActiveSelf && !root.IsDestroyed;

    /// <summary>Fills the rows from the texts (none: no scores yet), marks the newest report and shows the card.</summary>
    public void Show(BoardTexts? texts, long newestId)
    {
        if (root.IsDestroyed) return;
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
        root.SetActive(true);
    }

    public void Hide() => root.SetActive(false);
}
