using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.UiBuilder;

namespace Tiltshot.Game;

/// <summary>
/// The splash scene (build index 0): two backdrops that swap colours, the logo fading in, the
/// name dropping in with a bounce and a blinking loading line, while the game scene loads.
/// </summary>
public static class SplashScene
{
    public static readonly Color Backdrop = Palette.Night;
    public static readonly Color Halo = Color.FromBytes(0x1d, 0x27, 0x45);

    public static FadingSplashScreen Build(Runtime runtime)
    {
        var cameraObject = new SceneObject("Splash Camera", runtime) { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = GameLayout.CameraSize;
        camera.backgroundColor = Backdrop;

        var root = new SceneObject("Splash", runtime);
        // The player's choices from the first frame: the volume, the window, reduced motion.
        root.AddComponent<GameOptions>();
        // Far wider than the playfield, so a wide window is covered as well.
        var back = new SceneObject("Backdrop", root).AddComponent<Sprite>();
        back.size = new Vector2(80f, 40f);
        back.color = Backdrop;
        back.sortingOrder = -10;

        var haloObject = new SceneObject("Halo", root);
        haloObject.Transform.Position = new Vector3(0f, -2f, 0f);
        var halo = haloObject.AddComponent<Sprite>();
        halo.shape = SpriteShape.Circle;
        halo.size = new Vector2(7.6f, 7.6f);
        halo.color = Halo;
        halo.sortingOrder = -5;

        var logoObject = new SceneObject("Logo", root);
        logoObject.Transform.Position = new Vector3(0f, -2f, 0f);
        var logo = logoObject.AddComponent<Sprite>();
        logo.shape = SpriteShape.Texture;
        logo.texture = Icons.Logo;
        logo.size = new Vector2(4.4f, 4.4f);

        var splash = root.AddComponent<FadingSplashScreen>();
        splash.screen1 = back;
        splash.screen2 = halo;
        splash.logo = logo;
        splash.fadeTime = 2f;
        splash.minWaitTimeBeforeChangeScene = 3f;

        var screen = Screen(runtime, "SplashCanvas", 0, isScreen: false);
        // The bounce drops from 390 above its anchor to rest about 367 below it: hang the name
        // so that it falls in from the top edge and settles clear above the halo (its top 216 up).
        var hanger = Rect("NameHanger", screen, new Vector2(0f, 757f), new Vector2(1000f, 10f));
        var name = Rect("Name", hanger, new Vector2(0f, 390f), new Vector2(1000f, 190f));
        var text = name.AddComponent<UIText>();
        text.text = "TILTSHOT";
        text.fontSize = 160f;
        text.color = Palette.Text;
        var bounce = name.AddComponent<BouncingEffect>();
        bounce.rectTransform = name.GetComponent<RectTransform>();

        var loading = Text("Loading", screen, "LOADING", new Vector2(0f, -760f), new Vector2(600f, 60f), 40f, Palette.Muted);
        Alpha(loading.SceneObject);
        var blink = loading.SceneObject.AddComponent<IntermittentVisibility>();
        blink.visibleDuration = 0.7f;
        blink.hiddenDuration = 0.35f;
        return splash;
    }
}
