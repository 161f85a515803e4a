using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The system's share sheet: a card over everything with the picture to share, its subject and
/// text, and what the desktop can do with them: open the picture's folder with the system's file
/// manager, or copy the text to the clipboard. Closing it shares nothing; a new sheet replaces one
/// still shown.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string RootName = "ShareSheet";
    public const int SortingOrder = 1900;

    public string FilePath { get; private set; } = "";
    public string Subject { get; private set; } = "";
    public string Text { get; private set; } = "";
    private Texture? picture;

    /// <summary>Opens a sheet for the file; the picture, when given, is shown on it.</summary>
    public static ShareSheet Show(Runtime runtime, string filePath, CapturedImage? image, string subject, string text)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == RootName && !roots[i].IsDestroyed) runtime.Destroy(roots[i]);

        var root = OverlayPieces.Root(runtime, RootName, SortingOrder);
        var sheet = root.AddComponent<ShareSheet>();
        sheet.FilePath = filePath;
        sheet.Subject = subject;
        sheet.Text = text;
        OverlayPieces.Backdrop(root, new Color(0f, 0f, 0f, 0.65f));
        var card = OverlayPieces.Rect("Card", root, new Vector2(0f, -80f), new Vector2(960f, 1560f));
        OverlayPieces.Image(card, OverlayPieces.Card, corner: 0.05f);
        OverlayPieces.Text("Subject", card, subject, new Vector2(0f, 700f), new Vector2(880f, 90f), 64f, OverlayPieces.Ink);
        if (image != null)
        {
            sheet.picture = ToTexture(image);
            // As large as fits the card, in the picture's own proportions.
            float h = 860f, w = h * image.Width / image.Height;
            if (w > 840f) { w = 840f; h = w * image.Height / image.Width; }
            var frame = OverlayPieces.Rect("Picture", card, new Vector2(0f, 200f), new Vector2(w, h));
            var img = frame.AddComponent<UIImage>();
            img.shape = SpriteShape.Texture;
            img.texture = sheet.picture;
            img.raycastTarget = false;
        }
        var message = OverlayPieces.Text("Text", card, text, new Vector2(0f, -330f), new Vector2(860f, 150f), 40f, OverlayPieces.Soft);
        message.wordWrap = true;
        OverlayPieces.Button("OpenFolderButton", card, new Vector2(-215f, -520f), new Vector2(400f, 110f), OverlayPieces.Accent, "OPEN FOLDER", Color.White,
            onClick: () => runtime.Platform.OpenFolder(Path.GetDirectoryName(filePath) ?? "."));
        OverlayPieces.Button("CopyTextButton", card, new Vector2(215f, -520f), new Vector2(400f, 110f), OverlayPieces.Accent, "COPY TEXT", Color.White,
            onClick: () => runtime.Platform.CopyText(text));
        OverlayPieces.Button("CloseButton", card, new Vector2(0f, -680f), new Vector2(320f, 100f), Color.FromBytes(0xdd, 0xe0, 0xe8), "CLOSE", OverlayPieces.Ink,
            onClick: () => runtime.Destroy(root));
        return sheet;
    }

    private static Texture ToTexture(CapturedImage image)
    {
        var t = new Texture("shared picture", image.Width, image.Height);
        var src = image.Pixels;
        var dst = t.Pixels;
        int n = image.Width * image.Height, c = image.Channels;
        for (int i = 0; i < n; i++)
        {
            dst[i * 4] = src[i * c];
            dst[i * 4 + 1] = src[i * c + 1];
            dst[i * 4 + 2] = src[i * c + 2];
            dst[i * 4 + 3] = 255;
        }
        t.Version = 1;
        return t;
    }
}
