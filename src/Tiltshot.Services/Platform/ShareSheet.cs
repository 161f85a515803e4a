using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The system's share sheet: a card over everything with the picture to share, its subject and
/// text, and what the desktop can do with them: open the picture's folder with the system's file
/// manager, or copy the text to the clipboard. Closing it shares nothing; a new share refills one
/// still shown. Where no picture could be taken (nothing is drawn headless) the sheet says so and
/// has no folder to open, but comes all the same, so a session plays the same with a window or
/// without one. The card is made once per runtime (ahead with <see cref="Prepare"/>) and then only
/// filled, shown and hidden; only a picture, when there is one, is new. Whether it is shown counts
/// in the state hash; what it shows does not, since only a machine that draws has a picture.
/// </summary>
[NotGameState]
public sealed class ShareSheet : Component
{
    public const int SortingOrder = 1900;
    public const string NoPictureText = "There is no picture to share.";

    public string FilePath { get; private set; } = "";
    public string Subject => subject.text;
    public string Text => message.text;
    /// <summary>Whether the sheet has a picture on it.</summary>
    public bool HasPicture => pictureFrame.ActiveSelf;

    private UIText subject = null!, message = null!;
    private SceneObject pictureFrame = null!, noPicture = null!;
    private RectTransform pictureRect = null!;
    private UIImage pictureImage = null!;
    private Button openFolder = null!;
    private Runtime runtime = null!;

    /// <summary>Makes the runtime's sheet, hidden, if it has none yet.</summary>
    public static ShareSheet Prepare(Runtime runtime)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var existing = roots[i].Name == IShareSheet.RootName && !roots[i].IsDestroyed ? roots[i].GetComponent<ShareSheet>() : null;
            if (existing != null) return existing;
        }
        var root = OverlayPieces.Root(runtime, IShareSheet.RootName, SortingOrder);
        var sheet = root.AddComponent<ShareSheet>();
        sheet.runtime = runtime;
        OverlayPieces.Backdrop(root, new Color(0f, 0f, 0f, 0.65f));
        var card = OverlayPieces.Rect("Card", root, new Vector2(0f, -80f), new Vector2(960f, 1560f));
        OverlayPieces.Image(card, OverlayPieces.Card, corner: 0.05f);
        sheet.subject = OverlayPieces.Text("Subject", card, "", new Vector2(0f, 700f), new Vector2(880f, 90f), 64f, OverlayPieces.Ink);
        sheet.pictureFrame = OverlayPieces.Rect("Picture", card, new Vector2(0f, 200f), new Vector2(480f, 860f));
        sheet.pictureRect = sheet.pictureFrame.GetComponent<RectTransform>()!;
        sheet.pictureImage = sheet.pictureFrame.AddComponent<UIImage>();
        sheet.pictureImage.shape = SpriteShape.Texture;
        sheet.pictureImage.raycastTarget = false;
        sheet.noPicture = OverlayPieces.Text("NoPicture", card, NoPictureText, new Vector2(0f, 200f), new Vector2(840f, 120f), 44f, OverlayPieces.Soft).SceneObject;
        sheet.message = OverlayPieces.Text("Text", card, "", new Vector2(0f, -330f), new Vector2(860f, 150f), 40f, OverlayPieces.Soft);
        sheet.message.wordWrap = true;
        sheet.openFolder = OverlayPieces.Button("OpenFolderButton", card, new Vector2(-215f, -520f), new Vector2(400f, 110f), OverlayPieces.Accent, "OPEN FOLDER", Color.White,
            onClick: sheet.OpenFolder);
        OverlayPieces.Button("CopyTextButton", card, new Vector2(215f, -520f), new Vector2(400f, 110f), OverlayPieces.Accent, "COPY TEXT", Color.White,
            onClick: sheet.CopyText);
        OverlayPieces.Button("CloseButton", card, new Vector2(0f, -680f), new Vector2(320f, 100f), Color.FromBytes(0xdd, 0xe0, 0xe8), "CLOSE", OverlayPieces.Ink,
            onClick: sheet.Close);
        root.SetActive(false);
        return sheet;
    }

    /// <summary>Opens the sheet for the file and its picture; with neither, the sheet says there is no picture.</summary>
    public static ShareSheet Show(Runtime runtime, string? filePath, CapturedImage? image, string subject, string text)
    {
        var sheet = Prepare(runtime);
        sheet.Fill(image != null ? filePath : null, image, subject, text);
        sheet.SceneObject.SetActive(true);
        return sheet;
    }

    public bool IsShown => SceneObject.ActiveSelf && !SceneObject.IsDestroyed;

    public void Close() => SceneObject.SetActive(false);

    // Like a sheet on a phone: the back key closes it (while it is the top screen), sharing nothing.
    protected override void Update()
    {
        if (Input.BackKeyDown) Close();
    }

    private void Fill(string? filePath, CapturedImage? image, string subjectText, string text)
    {
        FilePath = filePath ?? "";
        subject.text = subjectText;
        message.text = text;
        bool hasPicture = image != null && filePath != null;
        pictureFrame.SetActive(hasPicture);
        noPicture.SetActive(!hasPicture);
        openFolder.interactable = hasPicture;
        if (!hasPicture) return;
        pictureImage.texture = ToTexture(image!);
        // As large as fits the card, in the picture's own proportions.
        float h = 860f, w = h * image!.Width / image.Height;
        if (w > 840f) { w = 840f; h = w * image.Height / image.Width; }
        pictureRect.sizeDelta = new Vector2(w, h);
    }

    public const string FolderTitle = "Open folder", FolderNotOpened = "The folder cannot be opened: no program here shows folders.";

    // Said on the screen: with no file manager the press would otherwise do nothing at all.
    private void OpenFolder()
    {
        if (FilePath.Length > 0 && !runtime.Services.Require<IPlatform>().OpenFolder(Path.GetDirectoryName(FilePath) ?? "."))
            NativeAlert.Show(runtime, FolderTitle, FolderNotOpened);
    }

    private void CopyText() => runtime.Services.Require<IPlatform>().CopyText(message.text);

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
