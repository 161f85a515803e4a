using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The system's alert: a modal card over everything with a title, a message and a close button.
/// It takes every touch until it is closed; a new alert replaces the text of one still shown.
/// The card is made once per runtime (ahead with <see cref="Prepare"/>) and then only shown and
/// hidden, so an alert in play allocates nothing.
/// </summary>
public sealed class NativeAlert : Component, IFrameSystem
{
    /// <summary>Drawn over every other canvas, the adverts too.</summary>
    public const int SortingOrder = 2000;

    private UIText title = null!, message = null!;

    public string Title => title.text;
    public string Message => message.text;

    /// <summary>Makes the runtime's alert card, hidden, if it has none yet.</summary>
    public static NativeAlert Prepare(Runtime runtime)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var existing = roots[i].Name == ISystemAlert.RootName && !roots[i].IsDestroyed ? roots[i].GetComponent<NativeAlert>() : null;
            if (existing != null) return existing;
        }
        var root = OverlayPieces.Root(runtime, ISystemAlert.RootName, SortingOrder);
        var alert = root.AddComponent<NativeAlert>();
        OverlayPieces.Backdrop(root, new Color(0f, 0f, 0f, 0.6f));
        var card = OverlayPieces.Rect("Card", root, Vector2.Zero, new Vector2(840f, 540f));
        OverlayPieces.Image(card, OverlayPieces.Card, corner: 0.1f);
        alert.title = OverlayPieces.Text("Title", card, "", new Vector2(0f, 165f), new Vector2(760f, 90f), 60f, OverlayPieces.Ink);
        alert.message = OverlayPieces.Text("Message", card, "", new Vector2(0f, 30f), new Vector2(760f, 140f), 46f, OverlayPieces.Soft);
        OverlayPieces.Button("CloseButton", card, new Vector2(0f, -165f), new Vector2(360f, 116f), OverlayPieces.Accent, "OK", Color.White,
            onClick: alert.Close);
        root.SetActive(false);
        runtime.Systems.Add(alert);
        return alert;
    }

    protected override void OnDestroy() => Runtime.Systems.Remove(this);

    // Like a dialog on a phone: the back key closes the alert, and nothing under it sees the press.
    void IFrameSystem.AfterInput(Runtime runtime)
    {
        // Only while it is the top screen (nothing is drawn over it, but the rule is the same for all).
        if (!IsShown || !runtime.Input.BackKeyDown || runtime.Screens.FrameTop != GetComponent<Canvas>()) return;
        runtime.Input.ConsumeBackKey();
        Close();
    }

    public static NativeAlert Show(Runtime runtime, string title, string message)
    {
        var alert = Prepare(runtime);
        alert.title.text = title;
        alert.message.text = message;
        alert.SceneObject.SetActive(true);
        return alert;
    }

    public bool IsShown => SceneObject.ActiveSelf;

    public void Close() => SceneObject.SetActive(false);
}
