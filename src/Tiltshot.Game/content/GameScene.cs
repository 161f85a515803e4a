/*
 * Assembles the game scene by creating objects and components in code and wiring them together
 * through their fields. Build is the way in: it prepares the number texts, has BuildCore make the
 * shared objects, then passes the resulting GameSceneObjects to the aiming, ball and shop
 * builders, which attach their own parts. BuildCore has an inner order as well, since the walls
 * must stand before the row generator is added. Walls, labels and sounds each have a method of
 * their own with a small factory beneath it. No state is kept in this class between calls; all
 * that lasts lives in the Runtime and the returned record.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Builds the game scene (build index 1) in code. Each part of the game adds its objects with
/// one call below; the shared objects come from <see cref="GameSceneObjects"/>.
/// </summary>
public static class GameScene
{
    public static GameSceneObjects Build(Runtime runtime)
    {
        // Scores, lives and ball counts climb by one a turn: their texts are made now, not in play.
        NumberText.Prewarm(999);
        BallCountText.Prewarm(999);
        // Comes before the other builders because the record it returns holds the objects that the
        // aiming, ball and shop builders attach to.
        var objects = BuildCore(runtime);
        AimingContent.Build(runtime, objects);
        BallContent.Build(runtime, objects);
        BonusContent.Build(runtime);
        // Kept in a variable because the shop builder takes the screens as well as the shared
        // objects, so the shop can only be built after them.
        var screens = ScreensContent.Build(runtime);
        ShopContent.Build(runtime, objects, screens);
        return objects;
    }

    /// <summary>Camera, managers, containers, the waiting ball, labels and sound cues.</summary>
    public static GameSceneObjects BuildCore(Runtime runtime)
    {
        var cameraObject = new SceneObject("Main Camera", runtime) { Tag = "MainCamera" };
        // Ten units back from the z = 0 plane on which the walls and labels lie, and centred on
        // the origin, so layout coordinates are measured from the middle of the view.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // An orthographic size is half the visible height, which is why BuildBounds doubles the
        // same constant to get side walls as tall as the view.
        camera.orthographicSize = GameLayout.CameraSize;
        camera.backgroundColor = GameLayout.Background;

        var backdrop = new SceneObject("Playfield", runtime);
        // The object goes midway between the two edges because the sprite spreads evenly around
        // it: a field from -6 to 8 would be centred at 1 and be 14 high.
        backdrop.Transform.Position = new Vector3(0f, (GameLayout.FieldTop + GameLayout.FieldBottom) * 0.5f, 0f);
        var backdropSprite = backdrop.AddComponent<Sprite>();
        backdropSprite.size = new Vector2(GameLayout.FieldRight - GameLayout.FieldLeft, GameLayout.FieldTop - GameLayout.FieldBottom);
        backdropSprite.color = GameLayout.Playfield;
        // The lowest sorting order set here; the bottom strip at -90, the game-over mark at -50
        // and the labels at 10 follow it, so a new layer needs a number that fits between these.
        backdropSprite.sortingOrder = -100;

        // Must stay ahead of the RowsGenerator below, which would otherwise find no walls to take
        // its cells from.
        BuildBounds(runtime);

        var managers = new SceneObject("GameManager", runtime);
        managers.AddComponent<GameManager>();
        managers.AddComponent<ScoreHandler>();
        var colors = managers.AddComponent<ColorsManager>();
        colors.brickColorOnMaxLife = GameLayout.BrickMaxLife;
        colors.brickColorOnMinLife = GameLayout.BrickMinLife;
        managers.AddComponent<RowsManager>();
        managers.AddComponent<GameOptions>();

        var ads = new SceneObject("AdNetworks", runtime).AddComponent<AdNetworks>();
        ads.LoadInterstitialEveryXCalls = 3;
        ads.bannersPosition = AdNetworks.BannersPosition.Bottom;
        new SceneObject("Leaderboard", runtime).AddComponent<Leaderboard>().googlePlayLeaderboardID = "tiltshot.best";
        new SceneObject("ShareManager", runtime).AddComponent<ShareManager>().shareMessage = GameLinks.ShareMessage;
        new SceneObject("TakeScreenshot", runtime).AddComponent<TakeScreenshot>();
        var rate = new SceneObject("RateManager", runtime).AddComponent<RateManager>();
        rate.androidAppStoreUrl = GameLinks.StorePage;
        rate.moreGamesUrl = GameLinks.MoreGames;

        var balls = new SceneObject("BallsContainer", runtime);
        balls.AddComponent<BallsContainer>();
        var effects = new SceneObject("GraphicEffectsContainer", runtime);
        effects.AddComponent<GraphicEffectsContainer>();

        var mainBall = new SceneObject("MainBall", runtime);
        mainBall.Transform.Position = GameLayout.LaunchPoint;
        mainBall.AddComponent<MainBall>();
        // A child of MainBall, so it is carried along when the waiting ball moves.
        var ball = new SceneObject("Ball", mainBall);

        var character = new SceneObject("Character", runtime);
        // Only X comes from the launch point; Y has its own constant, so the character lines up
        // with the ball sideways while standing at the height of the bottom strip.
        character.Transform.Position = new Vector3(GameLayout.LaunchPoint.X, GameLayout.BottomStripY, 0f);
        var figureObject = new SceneObject("Figure", character);
        var figure = figureObject.AddComponent<Sprite>();
        figure.shape = SpriteShape.RoundedRectangle;
        figure.size = new Vector2(0.7f, 0.36f);
        figure.cornerRadius = 0.5f;
        figure.color = GameLayout.Caption;
        var follower = character.AddComponent<Character>();
        follower.figure = figureObject.Transform;
        // Read back from the sprite, 0.7 / 2 = 0.35, so that a change to the figure's width
        // reaches the follower without a second edit.
        follower.figureHalfWidth = figure.size.X / 2f;

        // Rows are made under the generator, which measures the cells from the walls on creation.
        var generator = new SceneObject("RowsGenerator", runtime);
        generator.AddComponent<RowsGenerator>();
        new SceneObject("StuckFixer", runtime).AddComponent<StuckFixer>();
        var copies = new SceneObject("CopyPool", runtime);
        var parked = new SceneObject("Parked", copies);
        // Switched off before the pool receives it, so that copies placed under it are inactive
        // through their parent.
        parked.SetActive(false);
        var pool = copies.AddComponent<CopyPool>();
        pool.parked = parked;
        // Enough for a playfield full to the game-over line.
        pool.prewarm = [("Row", 12), ("Brick", 56), ("PlusBonus", 16), ("Coin", 6), ("BounceBonus", 2)];

        BuildLabels(runtime);
        var sounds = BuildSounds(runtime);


        // The members are required, so a shared object added to the record must also be set here
        // or the code will not compile.
        return new GameSceneObjects
        {
            Camera = camera,
            Managers = managers,
            BallsContainer = balls,
            GraphicEffectsContainer = effects,
            MainBall = mainBall,
            Ball = ball,
            Character = character,
            Sounds = sounds,
            RowsGenerator = generator,
            LaunchPoint = GameLayout.LaunchPoint,
        };
    }

    /// <summary>
    /// The walls under "GameBounds", colliders centred on their objects: side and upper walls just
    /// outside the playfield, the bottom bound below it; then the game-over line, a trigger.
    /// </summary>
    private static void BuildBounds(Runtime runtime)
    {
        var root = new SceneObject("GameBounds", runtime) { Tag = "GameBounds" };
        var bounds = root.AddComponent<GameBounds>();
        float t = GameLayout.WallThickness;
        float height = GameLayout.CameraSize * 2f;
        // One thickness is added at each end, so the upper and bottom walls reach past both sides
        // of the screen.
        float width = GameLayout.ScreenWidth + 2f * t;

        // Each wall is pushed outwards by half its thickness so that its inner face lies exactly
        // on the field's edge: with t = 1 and an edge at -5, the centre is -5.5 and the wall
        // covers -6 to -5.
        bounds.leftBound = Wall(root, "LeftBound", new Vector2(GameLayout.FieldLeft - t * 0.5f, 0f), new Vector2(t, height));
        bounds.rightBound = Wall(root, "RightBound", new Vector2(GameLayout.FieldRight + t * 0.5f, 0f), new Vector2(t, height));
        bounds.uppderBound = Wall(root, "UpperBound", new Vector2(0f, GameLayout.FieldTop + t * 0.5f), new Vector2(width, t));
        var bottom = Wall(root, "BottomBound", new Vector2(0f, GameLayout.FieldBottom - t * 0.5f), new Vector2(width, t));
        bounds.bottomBound = bottom;
        var bottomBound = bottom.AddComponent<BottomBound>();
        var strip = bottom.AddComponent<Sprite>();
        strip.size = new Vector2(width, t);
        // The same colour as the camera's background, so the strip blends in with it at first;
        // BottomBound gets the sprite below and can reach it from there.
        strip.color = GameLayout.Background;
        strip.sortingOrder = -90;
        bottomBound.spriteRenderer = strip;

        var line = new SceneObject("GameOverLine", runtime);
        line.Transform.Position = new Vector3(0f, GameLayout.GameOverLineY, 0f);
        var trigger = line.AddComponent<BoxCollider2D>();
        // The collider's height comes from the layout, while the visible mark has its own 0.04, so
        // either can be changed without affecting the other.
        trigger.size = new Vector2(GameLayout.FieldRight - GameLayout.FieldLeft, GameLayout.GameOverLineThickness);
        trigger.isTrigger = true;
        line.AddComponent<GameOverBound>();
        var mark = line.AddComponent<Sprite>();
        mark.size = new Vector2(GameLayout.FieldRight - GameLayout.FieldLeft, 0.04f);
        mark.color = GameLayout.GameOverLine;
        mark.sortingOrder = -50;
    }

    /// <summary>
    /// Centres the collider on the object, which leaves the half-thickness shift to the caller. The
    /// object is returned so that more can be added to it, as is done for the bottom wall.
    /// </summary>
    private static SceneObject Wall(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(position, 0f);
        o.AddComponent<BoxCollider2D>().size = size;
        return o;
    }

    private static void BuildLabels(Runtime runtime)
    {
        float y = GameLayout.LabelsY;
        Label(runtime, "ScoreLabel", new Vector2(0f, y), 0.95f, Color.White, TextAlignment.Center).SceneObject.AddComponent<ScoreText>();

        Label(runtime, "BestCaption", new Vector2(-4.2f, y + 0.33f), 0.3f, GameLayout.Caption, TextAlignment.Left).text = "BEST";
        // Shares its X and left alignment with the caption above, so both start at the same edge
        // however long the number grows.
        Label(runtime, "HighScoreLabel", new Vector2(-4.2f, y - 0.15f), 0.55f, Color.White, TextAlignment.Left).SceneObject.AddComponent<HighScoreText>();

        var coinIcon = new SceneObject("CoinIcon", runtime);
        coinIcon.Transform.Position = new Vector3(4.0f, y, 0f);
        var icon = coinIcon.AddComponent<Sprite>();
        icon.shape = SpriteShape.Circle;
        icon.size = new Vector2(0.42f, 0.42f);
        icon.color = GameLayout.Coin;
        // Right-aligned so that more digits grow away from the icon: the circle's left edge is at
        // 4.0 - 0.21 = 3.79, which leaves a gap of 0.14.
        Label(runtime, "CoinLabel", new Vector2(3.65f, y), 0.55f, Color.White, TextAlignment.Right).SceneObject.AddComponent<CoinText>();
    }

    /// <summary>
    /// Returns the label, not its object, so a caller can set a fixed text directly or go through
    /// SceneObject to add the component that belongs to a changing number.
    /// </summary>
    private static TextLabel Label(Runtime runtime, string name, Vector2 position, float fontSize, Color color, TextAlignment alignment)
    {
        var o = new SceneObject(name, runtime);
        o.Transform.Position = new Vector3(position, 0f);
        var label = o.AddComponent<TextLabel>();
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.sortingOrder = 10;
        return label;
    }

    private static SceneObject BuildSounds(Runtime runtime)
    {
        var o = new SceneObject("SoundsManager", runtime);
        // Each cue gets a source of its own, so clip and volume are set once here and need no
        // switching in play. The volumes balance the cues against each other, from 0.6 for brick
        // hits to 0.9 for game over.
        var manager = o.AddComponent<SoundsManager>();
        manager.bounceAudio = Source(o, "BounceAudio", SoundCues.Bounce(), 0.8f);
        manager.brickHitAudio = Source(o, "BrickHitAudio", SoundCues.BrickHit(), 0.6f);
        manager.buttonAudio = Source(o, "ButtonAudio", SoundCues.Button(), 0.7f);
        manager.coinAudio = Source(o, "CoinAudio", SoundCues.Coin(), 0.8f);
        manager.gameOverAudio = Source(o, "GameOverAudio", SoundCues.GameOver(), 0.9f);
        manager.laserAudio = Source(o, "LaserAudio", SoundCues.Laser(), 0.7f);
        manager.plusOneAudio = Source(o, "PlusOneAudio", SoundCues.PlusOne(), 0.8f);
        return o;
    }

    private static SoundSource Source(SceneObject parent, string name, AudioClip clip, float volume)
    {
        var source = new SceneObject(name, parent).AddComponent<SoundSource>();
        source.clip = clip;
        source.volume = volume;
        return source;
    }
}
