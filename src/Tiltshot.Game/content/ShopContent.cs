using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.IconPainter;
using static Tiltshot.Game.UiBuilder;

namespace Tiltshot.Game;

/// <summary>
/// Builds the ball shop: its stage beside the playfield, far to the right on a layer of its own
/// that only the shop's camera sees, with the looks in a row under the ball container; and the
/// shop screen over it (header with the way back and the coin balance, the selected look's name,
/// price and state, and the unlock and play buttons).
/// </summary>
public static class ShopContent
{
    /// <summary>The layer of everything on the shop's stage.</summary>
    public const int Layer = 9;
    /// <summary>Drawn over the game-over screen and the menu, which leave as it comes.</summary>
    public const int ShopOrder = 38;

    /// <summary>Where the stage stands in the world, well clear of the playfield.</summary>
    public static readonly Vector3 Stage = new(40f, 0f, 0f);
    /// <summary>Half the height the shop camera shows.</summary>
    public const float CameraSize = 3.8f;
    /// <summary>Height of the row above the stage's centre, leaving room for the labels below it.</summary>
    public const float RowY = 1f;
    /// <summary>Looks are drawn at a ball's size times this in the row (the container's scale).</summary>
    public const float RowScale = 1.5f;

    public static ShopHandler Build(Runtime runtime, GameSceneObjects scene, GUIManager manager)
    {
        // The playfield's camera never draws the stage, however far the row is dragged.
        scene.Camera.cullingMask &= ~(1 << Layer);

        var root = new SceneObject("Shop", runtime) { Layer = Layer };
        root.Transform.Position = Stage;
        // Made first, so it reads the finger before the shop handler moves the row each frame:
        // the row then follows the finger in the same frame.
        var scroll = root.AddComponent<ScrollHandler>();
        scroll.Enabled = false;

        var cameraObject = new SceneObject("ShopCamera", root) { Layer = Layer };
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = Palette.Night;
        camera.cullingMask = 1 << Layer;
        camera.depth = 1f;
        camera.Enabled = false;
        cameraObject.AddComponent<ShopCamera>();

        BuildBackdrop(root);

        var container = new SceneObject("ShopBallsContainer", root) { Layer = Layer };
        container.Transform.LocalPosition = new Vector3(0f, RowY, 0f);
        container.Transform.LocalScale = new Vector3(RowScale, RowScale, 1f);
        container.AddComponent<ShopBallsContainer>();
        BallLooks.PaintAll();
        foreach (var look in BallLooks.Catalogue)
        {
            var item = new SceneObject(look.name, container) { Layer = Layer };
            var sprite = item.AddComponent<Sprite>();
            sprite.shape = SpriteShape.Texture;
            sprite.texture = BallLooks.PictureOf(look);
            sprite.size = new Vector2(BallContent.Radius * 2f, BallContent.Radius * 2f);
            sprite.sortingOrder = 5;
            var shopItem = item.AddComponent<ShopItem>();
            shopItem.price = look.price;
            shopItem.unlockedByDefault = look.unlockedByDefault;
            item.AddComponent<BallSprite>();
        }

        // After the container and its looks: it reads the chosen look on creation.
        var handler = root.AddComponent<ShopHandler>();
        BuildBacklights(root, BallLooks.Catalogue.Length);

        manager.shopGUI = BuildScreen(runtime);
        manager.shopGUI.SceneObject.SetActive(false);
        return handler;
    }

    // A soft light behind the middle of the row and a shadow under the selected look.
    private static void BuildBackdrop(SceneObject root)
    {
        var glow = new SceneObject("Spotlight", root) { Layer = Layer };
        glow.Transform.LocalPosition = new Vector3(0f, RowY, 0f);
        var light = glow.AddComponent<Sprite>();
        light.shape = SpriteShape.Texture;
        light.texture = Icons.Glow;
        light.size = new Vector2(4.6f, 4.6f);
        light.color = Palette.Blue.WithAlpha(0.22f);
        light.sortingOrder = -20;

        var floor = new SceneObject("Floor", root) { Layer = Layer };
        floor.Transform.LocalPosition = new Vector3(0f, RowY - 0.86f, 0f);
        var shadow = floor.AddComponent<Sprite>();
        shadow.shape = SpriteShape.Texture;
        shadow.texture = Icons.Glow;
        shadow.size = new Vector2(1.9f, 0.34f);
        shadow.color = new Color(0f, 0f, 0f, 0.75f);
        shadow.sortingOrder = -10;
    }

    // Behind each locked look, a disc that makes its silhouette readable.
    private static void BuildBacklights(SceneObject root, int count)
    {
        var holder = new SceneObject("Backlights", root) { Layer = Layer };
        var backlights = holder.AddComponent<ShopBacklights>();
        backlights.lights = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var light = new SceneObject("Backlight", holder) { Layer = Layer };
            var sprite = light.AddComponent<Sprite>();
            // A slate disc a little larger than the look: the silhouette stands on it with a rim.
            sprite.shape = SpriteShape.Circle;
            sprite.size = new Vector2(BallContent.Radius * 2.3f, BallContent.Radius * 2.3f);
            sprite.color = Palette.PanelEdge;
            sprite.sortingOrder = 4;
            light.SetActive(false);
            backlights.lights[i] = light;
        }
    }

    private static Action Pressed(Action action) => () =>
    {
        SoundsManager.instance?.PlayButtonAudio();
        action();
    };

    private static ShopGUI BuildScreen(Runtime runtime)
    {
        var screen = Screen(runtime, "ShopGUI", ShopOrder);
        var canvas = screen.GetComponent<RectTransform>()!;
        var gui = screen.AddComponent<ShopGUI>();

        // The header: over the in-game bar's buttons, which are not the shop's.
        // Low enough that a banner strip at the top edge (90 units) leaves its buttons free.
        var header = Rect("Header", screen, new Vector2(0f, 790f), new Vector2(1080f, 260f));
        var band = Stretched("Band", header);
        Image(band, Palette.Panel, SpriteShape.Rectangle);
        band.GetComponent<RectTransform>()!.Stretch(-2000, 0, -2000, -400);
        Image(Rect("Edge", header, new Vector2(0f, -130f), new Vector2(5000f, 4f)), Palette.PanelEdge, SpriteShape.Rectangle, blocksTouches: false);
        RoundButton("BackButton", header, new Vector2(-430f, 0f), 120f, Palette.PanelEdge, Back.Value, 0.5f, Pressed(gui.OnBackButtonClick));
        Text("Title", header, "BALL SHOP", new Vector2(-40f, 0f), new Vector2(560f, 120f), 78f, Palette.Text);
        var purse = Rect("Coins", header, new Vector2(375f, 0f), new Vector2(250f, 96f));
        Image(purse, Palette.Night, SpriteShape.RoundedRectangle, 0.5f, blocksTouches: false);
        Picture("CoinIcon", purse, new Vector2(-80f, 0f), new Vector2(70f, 70f), Icons.Coin);
        gui.coinsText = Text("Balance", purse, "0", new Vector2(30f, 0f), new Vector2(150f, 90f), 58f, Palette.Gold);
        Element(header, 0f,
            new GUIEffect[] { FadeIn(header, 5f), SlideIn(header, SpawnFromSide.Side.top, canvas, 2200f, 20f) },
            new GUIEffect[] { FadeOut(header, 5f) });

        // Hints at the sides that there is more to see.
        var hints = Rect("Arrows", screen, new Vector2(0f, 252f), new Vector2(1080f, 200f));
        gui.previousHint = Picture("Left", hints, new Vector2(-480f, 0f), new Vector2(80f, 80f), ChevronLeft.Value, Palette.Muted.WithAlpha(0.7f)).SceneObject;
        gui.nextHint = Picture("Right", hints, new Vector2(480f, 0f), new Vector2(80f, 80f), ChevronRight.Value, Palette.Muted.WithAlpha(0.7f)).SceneObject;
        Element(hints, 0.5f, new GUIEffect[] { FadeIn(hints, 2f) }, new GUIEffect[] { FadeOut(hints, 5f) });

        var details = Rect("Details", screen, new Vector2(0f, -330f), new Vector2(1000f, 300f));
        gui.selectedItemText = Text("Name", details, "", new Vector2(0f, 90f), new Vector2(1000f, 130f), 104f, Palette.Text);
        // The coin and the amount as one line, about centred for two or three digits.
        var price = Rect("Price", details, new Vector2(0f, -25f), new Vector2(400f, 90f));
        Picture("CoinIcon", price, new Vector2(-52f, 0f), new Vector2(64f, 64f), Icons.Coin);
        gui.selectedItemPriceText = Text("Amount", price, "0", new Vector2(100f, 0f), new Vector2(200f, 90f), 68f, Palette.Gold, TextAlignment.Left);
        gui.priceRow = price;
        gui.priceNoteText = Text("PriceNote", details, "", new Vector2(0f, -25f), new Vector2(600f, 90f), 60f, Palette.Teal);
        gui.statusText = Text("Status", details, "", new Vector2(0f, -110f), new Vector2(900f, 60f), 40f, Palette.Muted);
        Element(details, 0.2f, new GUIEffect[] { FadeIn(details, 4f) }, new GUIEffect[] { FadeOut(details, 5f) });

        // One of the two buttons shows at a time, in the same place.
        var actions = Rect("Actions", screen, new Vector2(0f, -640f), new Vector2(640f, 180f));
        var unlock = PillButton("UnlockButton", actions, Vector2.Zero, new Vector2(560f, 150f), Palette.Gold, "UNLOCK", Palette.Night, Lock.Value, Pressed(gui.onUnlockButtonClick));
        gui.unlockButton = unlock.SceneObject;
        gui.unlockFace = unlock.image;
        gui.unlockCaption = unlock.SceneObject.FindChild("Caption")?.GetComponent<UIText>();
        gui.unlockIcon = unlock.SceneObject.FindChild("Icon")?.GetComponent<UIImage>();
        // Keys: the arrows browse, and the focus starts on the button under the look.
        var keys = screen.GetComponent<Canvas>()!;
        keys.firstFocus = unlock;
        keys.leftRightForGame = true;
        var play = PillButton("PlayButton", actions, Vector2.Zero, new Vector2(560f, 150f), Palette.Teal, "USE BALL", Palette.Night, Icons.Play, Pressed(gui.onPlayButtonClick));
        gui.playButton = play.SceneObject;
        Element(actions, 0.3f, new GUIEffect[] { Grow(actions, 4f, 0.1f) }, new GUIEffect[] { FadeOut(actions, 5f) });

        var hint = Text("Hint", screen, "SWIPE OR \u2190 \u2192 TO BROWSE", new Vector2(0f, -790f), new Vector2(900f, 70f), 44f, Palette.Text.WithAlpha(0.8f)).SceneObject;
        Element(hint, 0.8f, new GUIEffect[] { FadeIn(hint, 2f) }, new GUIEffect[] { FadeOut(hint, 5f) });

        screen.AddComponent<GUICanvas>().secondsToWaitBeforeDeactivating = 0.3f;
        return gui;
    }

    // ---- pictures -------------------------------------------------------------------------

    private static readonly Lazy<Texture> Back = new(() => new IconPainter()
        .Fill(Line(0.36f, 0.5f, 0.72f, 0.5f, 0.1f))
        .Fill(Line(0.34f, 0.5f, 0.52f, 0.31f, 0.1f))
        .Fill(Line(0.34f, 0.5f, 0.52f, 0.69f, 0.1f))
        .ToTexture("icon-back"));

    private static readonly Lazy<Texture> ChevronRight = new(() => new IconPainter()
        .Fill(Line(0.38f, 0.22f, 0.64f, 0.5f, 0.1f))
        .Fill(Line(0.64f, 0.5f, 0.38f, 0.78f, 0.1f))
        .ToTexture("icon-chevron-right"));

    private static readonly Lazy<Texture> ChevronLeft = new(() => new IconPainter()
        .Fill(Line(0.62f, 0.22f, 0.36f, 0.5f, 0.1f))
        .Fill(Line(0.36f, 0.5f, 0.62f, 0.78f, 0.1f))
        .ToTexture("icon-chevron-left"));

    private static readonly Lazy<Texture> Lock = new(() => new IconPainter()
        .Fill(Arc(0.5f, 0.4f, 0.17f, 0.08f, 180f, 360f))
        .Fill(Line(0.33f, 0.4f, 0.33f, 0.5f, 0.08f))
        .Fill(Line(0.67f, 0.4f, 0.67f, 0.5f, 0.08f))
        .Fill(Box(0.5f, 0.64f, 0.25f, 0.19f, 0.05f))
        .Cut(Circle(0.5f, 0.61f, 0.045f))
        .Cut(Box(0.5f, 0.68f, 0.02f, 0.06f, 0.01f))
        .ToTexture("icon-lock"));
}
