using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.UiBuilder;

namespace Tiltshot.Game;

/// <summary>
/// A short message over everything, gone by itself after a few seconds: not a screen (it never
/// goes on the screen stack, takes no touch or key and holds nothing). It runs on the screen's
/// clock, so it fades while the game stands still too. Made the first time it is shown. It tells
/// of the machine (its folders), not of the game, so it stays out of the state hash.
/// </summary>
[NotGameState]
public sealed class Toast : Component
{
    public const string RootName = "Toast";
    /// <summary>Above every screen.</summary>
    public const int Order = 90;

    /// <summary>Real seconds at full strength, then the fade's.</summary>
    public float shownSeconds = 3f;
    public float fadeSeconds = 0.6f;

    private UIText title = null!, detail = null!;
    private ElementAlpha alpha = null!;
    private float left;

    /// <summary>The message now, in place of any still showing.</summary>
    public void Show(string titleText, string detailText)
    {
        title.text = titleText;
        detail.text = detailText;
        left = shownSeconds + fadeSeconds;
        alpha.alpha = 1f;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        left -= Time.ScreenDeltaTime;
        alpha.alpha = Math.Clamp(left / fadeSeconds, 0f, 1f);
        if (left <= 0f) SceneObject.SetActive(false);
    }

    /// <summary>Builds the toast in the runtime's scene, hidden until shown.</summary>
    public static Toast Build(Runtime runtime)
    {
        var root = Screen(runtime, RootName, Order, isScreen: false);
        // Between the top bar's buttons and the menu's title, clear of both.
        var panel = Rect("Panel", root, new Vector2(0f, 655f), new Vector2(1000f, 150f));
        Image(panel, Palette.Panel.WithAlpha(0.94f), corner: 0.25f, blocksTouches: false);
        var group = Alpha(root);
        group.interactable = false;
        group.blocksRaycasts = false;
        var toast = root.AddComponent<Toast>();
        toast.alpha = group;
        toast.title = Text("Title", panel, "", new Vector2(0f, 28f), new Vector2(940f, 56f), 40f, Palette.Text);
        toast.detail = Text("Detail", panel, "", new Vector2(0f, -32f), new Vector2(940f, 46f), 30f, Palette.Muted);
        toast.detail.wordWrap = false;
        root.SetActive(false);
        return toast;
    }
}
