/*
 * Assembles two screens in code: the options screen, and the reset card, which is a screen of its
 * own. Build makes the options component first, hangs the rows and buttons on the screen, binds
 * each control to that component's handlers and stores in its fields the texts and controls that
 * change later. Row lays out the part that the rows share, and Choice, Toggle and VolumeSlider add
 * the control. Both screens end switched off; ScreensContent.Build receives only the options
 * component, which holds the reset card in resetCard.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.ScreensContent;
using static Tiltshot.Game.UiBuilder;

namespace Tiltshot.Game;

/// <summary>
/// Builds the options screen (a row per choice: its name on the left, its control on the right;
/// the data folder and the reset under them) and the confirmation that RESET PROGRESS asks for.
/// Over the pause card as well as in place of the menu, so both draw above the pause card.
/// </summary>
public static class OptionsContent
{
    /// <summary>
    /// Both must stay between PauseOrder (40) and TutorialOrder (50), with the reset card the
    /// higher of the two so it takes touches before the options under it.
    /// </summary>
    public const int OptionsOrder = 45, ResetOrder = 47;

    /// <summary>
    /// X values are centres within a row: a label 400 wide at -250 spans -450 to -50, and a pill
    /// 300 wide at 280 spans 130 to 430. Rows are 100 tall, so a step of 118 leaves a gap of 18.
    /// </summary>
    private const float LabelX = -250f, ControlX = 280f, RowHeight = 118f;

    public static OptionsGUI Build(Runtime runtime)
    {
        var screen = Screen(runtime, "OptionsGUI", OptionsOrder);
        var canvas = RootRect(screen);
        // Added before any control, because the click handlers below are bound to this instance.
        var gui = screen.AddComponent<OptionsGUI>();
        // Opaque, as the stats screen: the title stands where the bar's labels are.
        Backdrop(screen, Palette.Night, fadeIn: false);

        // Shared by the layout and the spring, so the title comes to rest exactly where it was
        // placed.
        var titleRest = new Vector2(0f, 790f);
        var title = Rect("Title", screen, titleRest, new Vector2(1000f, 160f));
        Text("Text", title, "OPTIONS", Vector2.Zero, new Vector2(1000f, 160f), 124f, Palette.Text);
        Element(title, 0f,
            new GUIEffect[] { FadeIn(title, 4f), SpringFromTop(title, titleRest) },
            new GUIEffect[] { SlideOut(title, MoveOffScreen.Side.top, canvas), FadeOut(title, 3f) });

        var card = Card("Card", screen, new Vector2(0f, 130f), new Vector2(980f, 900f));
        // Each "y -=" steps down before its row is placed: 360, 242, 124, 6, -112, -230, then the
        // folder caption at -335 and the path at -397. The path's box ends at -437 and the card at
        // -450, so another row needs a taller card.
        float y = 360f;
        var volume = Row(card, "VolumeRow", "VOLUME", y);
        gui.volumeSlider = VolumeSlider(volume);
        gui.volumeText = Text("Value", volume, "", new Vector2(405f, 0f), new Vector2(130f, 60f), 38f, Palette.Text, TextAlignment.Right);
        gui.mute = Toggle(card, "MuteRow", "MUTE", y -= RowHeight, Palette.Violet, gui.OnMuteButtonClick);
        gui.motion = Toggle(card, "MotionRow", "REDUCED MOTION", y -= RowHeight, Palette.Teal, gui.OnMotionButtonClick);
        gui.contrast = Toggle(card, "ContrastRow", "HIGH CONTRAST", y -= RowHeight, Palette.Gold, gui.OnContrastButtonClick);
        gui.fullscreen = Toggle(card, "FullscreenRow", "FULLSCREEN", y -= RowHeight, Palette.Blue, gui.OnFullscreenButtonClick);
        gui.frameRateText = Choice(card, "FrameRateRow", "FRAME RATE CAP", y -= RowHeight, Palette.Orange, gui.OnFrameRateButtonClick);
        // The path may be long: small, and free to take two lines.
        Text("FolderCaption", card, "DATA FOLDER", new Vector2(0f, y -= 105f), new Vector2(900f, 50f), 32f, Palette.Muted);
        gui.folderText = Text("FolderPath", card, "", new Vector2(0f, y - 62f), new Vector2(900f, 80f), 28f, Palette.Text);
        Element(card, 0.15f, new GUIEffect[] { FadeIn(card, 5f), Grow(card, 4f, 0.05f) }, new GUIEffect[] { FadeOut(card, 4f) });

        var folder = PillButton("OpenFolderButton", screen, new Vector2(-245f, -490f), new Vector2(460f, 100f), Palette.PanelEdge, "OPEN FOLDER", Palette.Text, onClick: Pressed(gui.OnOpenFolderButtonClick));
        var reset = PillButton("ResetButton", screen, new Vector2(245f, -490f), new Vector2(460f, 100f), Palette.Pink, "RESET PROGRESS", Palette.Night, onClick: Pressed(gui.OnResetButtonClick));
        // Delays run down the screen: title 0, card 0.15, these two 0.35 and 0.4, close 0.5.
        SlidingElement(folder.SceneObject, canvas, SpawnFromSide.Side.left, 0.35f);
        SlidingElement(reset.SceneObject, canvas, SpawnFromSide.Side.right, 0.4f);
        gui.resetNote = Text("ResetNote", screen, "", new Vector2(0f, -590f), new Vector2(900f, 56f), 36f, Palette.Gold);

        var close = PillButton("CloseButton", screen, new Vector2(0f, -700f), new Vector2(340f, 110f), Palette.PanelEdge, "CLOSE", Palette.Text, Icons.Close, Pressed(gui.OnCloseButtonClick));
        SlidingElement(close.SceneObject, canvas, SpawnFromSide.Side.bottom, 0.5f);

        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.45f;
        // Needed here: ScreensContent.Build switches off four other screens itself, but not this
        // one.
        screen.SetActive(false);
        gui.resetCard = BuildReset(runtime);
        return gui;
    }

    /// <summary>
    /// Returns the row so that the caller can add its control in row coordinates, where height 0 is
    /// the middle.
    /// </summary>
    private static SceneObject Row(SceneObject card, string name, string label, float y)
    {
        var row = Rect(name, card, new Vector2(0f, y), new Vector2(940f, 100f));
        Text("Label", row, label, new Vector2(LabelX, 0f), new Vector2(400f, 60f), 40f, Palette.Text, TextAlignment.Left);
        return row;
    }

    /// <summary>A row whose control is a pill showing the choice; its text is returned.</summary>
    private static UIText Choice(SceneObject card, string name, string label, float y, Color color, Action onClick)
    {
        var row = Row(card, name, label, y);
        var button = PillButton("Button", row, new Vector2(ControlX, 0f), new Vector2(300f, 90f), color, "", Palette.Night, onClick: Pressed(onClick));
        // Relies on PillButton making a "Caption" child even when the text is empty; without that
        // child, building the screen fails here.
        return button.SceneObject.FindChild("Caption")!.GetComponent<UIText>()!;
    }

    /// <summary>A row with an on/off pill: in its colour when on, a plain plate when off.</summary>
    private static ToggleLook Toggle(SceneObject card, string name, string label, float y, Color color, Action onClick)
    {
        var row = Row(card, name, label, y);
        // Plate and text start in the same colours as offColor and offText below, so the pill
        // reads as off until its look is changed.
        var button = PillButton("Button", row, new Vector2(ControlX, 0f), new Vector2(300f, 90f), Palette.PanelEdge, "", Palette.Muted, onClick: Pressed(onClick));
        var look = button.SceneObject.AddComponent<ToggleLook>();
        look.face = button.image;
        look.caption = button.SceneObject.FindChild("Caption")!.GetComponent<UIText>();
        look.onColor = color;
        look.offColor = Palette.PanelEdge;
        look.onText = Palette.Night;
        look.offText = Palette.Muted;
        return look;
    }

    // A track with a fill from its left; the track is a button, so it takes touches and the focus.
    private static Slider VolumeSlider(SceneObject row)
    {
        // Spans -30 to 330, between the label's end at -50 and the percentage text's start at 340;
        // widening it needs room on both sides.
        var track = Rect("Slider", row, new Vector2(150f, 0f), new Vector2(360f, 56f));
        var face = Image(track, Palette.Night, SpriteShape.RoundedRectangle, 0.5f);
        var button = track.AddComponent<Button>();
        button.image = face;
        // Starts as wide as the track, and lets touches through so that the track's button
        // receives them.
        var fill = Rect("Fill", track, Vector2.Zero, new Vector2(360f, 56f));
        Image(fill, Palette.Violet, SpriteShape.RoundedRectangle, 0.5f, blocksTouches: false);
        var slider = track.AddComponent<Slider>();
        slider.fill = fill.GetComponent<RectTransform>();
        slider.step = 0.1f;
        return slider;
    }

    private static ResetProgressGUI BuildReset(Runtime runtime)
    {
        var screen = Screen(runtime, "ResetProgressGUI", ResetOrder);
        var gui = screen.AddComponent<ResetProgressGUI>();
        // At 0.9 the options stay faintly visible, while the backdrop keeps touches from reaching
        // their buttons.
        Backdrop(screen, Palette.Night.WithAlpha(0.9f), fadeIn: true);

        var card = Card("Card", screen, new Vector2(0f, 40f), new Vector2(880f, 820f));
        Text("Title", card, "RESET PROGRESS?", new Vector2(0f, 290f), new Vector2(820f, 110f), 78f, Palette.Text);
        Text("Line1", card, "Your best score, your coins,", new Vector2(0f, 150f), new Vector2(820f, 56f), 42f, Palette.Text);
        Text("Line2", card, "the ball looks you unlocked", new Vector2(0f, 92f), new Vector2(820f, 56f), 42f, Palette.Text);
        Text("Line3", card, "and the history of your games go.", new Vector2(0f, 34f), new Vector2(820f, 56f), 42f, Palette.Text);
        Text("Line4", card, "This cannot be undone.", new Vector2(0f, -40f), new Vector2(820f, 56f), 38f, Palette.Muted);
        var cancel = PillButton("CancelButton", card, new Vector2(-200f, -250f), new Vector2(340f, 120f), Palette.PanelEdge, "CANCEL", Palette.Text, onClick: Pressed(gui.OnCancelButtonClick));
        // Bound to ResetProgressGUI, so this is not the options screen's handler of the same name,
        // which belongs to the button that asks for this confirmation.
        PillButton("ConfirmButton", card, new Vector2(200f, -250f), new Vector2(340f, 120f), Palette.Pink, "RESET", Palette.Night, onClick: Pressed(gui.OnResetButtonClick));
        // The safe answer is the one under the keyboard's first press.
        screen.GetComponent<Canvas>()!.firstFocus = cancel;
        Element(card, 0f, new GUIEffect[] { FadeIn(card, 6f), Grow(card, 4f, 0.05f) }, new GUIEffect[] { FadeOut(card, 5f) });

        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.3f;
        screen.SetActive(false);
        return gui;
    }
}
