/*
 * Paints the game's icons and larger drawings with IconPainter and hands them out as textures.
 * Each picture sits in a Lazy field behind a public property: the first read paints it, and later
 * reads return the same texture, so a change made to one shows wherever it is used. Shapes are
 * laid down in the order of the calls, and Cut removes from everything painted before it, which
 * makes the order part of the drawing. Coordinates are shares of the side with y pointing down, so
 * negative angles lie above the horizontal.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.IconPainter;

namespace Tiltshot.Game;

/// <summary>The buttons' pictures and the screens' drawings, painted once and shared by every scene.</summary>
public static class Icons
{
    /// <summary>
    /// A share of the side, like the coordinates: on the default 192-pixel picture it gives lines
    /// about 21 pixels wide.
    /// </summary>
    private const float Stroke = 0.11f;

    private static readonly Lazy<Texture> pause = new(() => new IconPainter()
        .Fill(Box(0.36f, 0.5f, 0.075f, 0.25f, 0.05f))
        .Fill(Box(0.64f, 0.5f, 0.075f, 0.25f, 0.05f))
        .ToTexture("icon-pause"));

    /// <summary>
    /// The box and the cone overlap between x 0.28 and 0.33, and joining them before the fill gives
    /// one outline with no seam. Both sound icons use it, so the speaker stays put when one
    /// replaces the other.
    /// </summary>
    private static Shape Speaker => Union(
        Rounded(Box(0.26f, 0.5f, 0.07f, 0.1f), 0.025f),
        Rounded(Polygon(P(0.28f, 0.4f), P(0.48f, 0.24f), P(0.48f, 0.76f), P(0.28f, 0.6f)), 0.025f));

    /// <summary>
    /// Both waves are centred on the cone's wide end and span 100 degrees facing right. With a
    /// width of 0.07 they cover radii 0.105 to 0.175 and 0.235 to 0.305, leaving a gap of 0.06.
    /// </summary>
    private static readonly Lazy<Texture> soundOn = new(() => new IconPainter()
        .Fill(Speaker)
        .Fill(Arc(0.48f, 0.5f, 0.14f, 0.07f, -50f, 50f))
        .Fill(Arc(0.48f, 0.5f, 0.27f, 0.07f, -50f, 50f))
        .ToTexture("icon-sound-on"));

    private static readonly Lazy<Texture> soundOff = new(() => new IconPainter()
        .Fill(Speaker)
        .Fill(Line(0.6f, 0.38f, 0.82f, 0.62f, 0.08f))
        .Fill(Line(0.82f, 0.38f, 0.6f, 0.62f, 0.08f))
        .ToTexture("icon-sound-off"));

    /// <summary>
    /// The door is cut last, through the finished wall. It ends at 0.7 + 0.12 = 0.82, just below
    /// the wall's 0.81, so it is open at the bottom.
    /// </summary>
    private static readonly Lazy<Texture> home = new(() => new IconPainter()
        .Fill(Rounded(Polygon(P(0.5f, 0.2f), P(0.82f, 0.48f), P(0.18f, 0.48f)), 0.03f))
        .Fill(Box(0.5f, 0.62f, 0.22f, 0.19f, 0.04f))
        .Cut(Box(0.5f, 0.7f, 0.065f, 0.12f, 0.03f))
        .ToTexture("icon-home"));

    private static readonly Lazy<Texture> close = new(() => new IconPainter()
        .Fill(Line(0.3f, 0.3f, 0.7f, 0.7f, Stroke))
        .Fill(Line(0.7f, 0.3f, 0.3f, 0.7f, Stroke))
        .ToTexture("icon-close"));

    private static readonly Lazy<Texture> share = new(() => new IconPainter()
        .Fill(Line(0.32f, 0.5f, 0.68f, 0.28f, 0.06f))
        .Fill(Line(0.32f, 0.5f, 0.68f, 0.72f, 0.06f))
        .Fill(Circle(0.3f, 0.5f, 0.11f))
        .Fill(Circle(0.7f, 0.27f, 0.11f))
        .Fill(Circle(0.7f, 0.73f, 0.11f))
        .ToTexture("icon-share"));

    /// <summary>
    /// The bars share a baseline, as centre plus half height is 0.78 for all three. To make one
    /// taller, raise its half height and lower its centre by the same amount.
    /// </summary>
    private static readonly Lazy<Texture> leaderboard = new(() => new IconPainter()
        .Fill(Box(0.28f, 0.62f, 0.09f, 0.16f, 0.03f))
        .Fill(Box(0.5f, 0.52f, 0.09f, 0.26f, 0.03f))
        .Fill(Box(0.72f, 0.67f, 0.09f, 0.11f, 0.03f))
        .Fill(Star(0.5f, 0.16f, 0.08f, 0.035f))
        .ToTexture("icon-leaderboard"));

    /// <summary>
    /// From 180 to 360 degrees the arc runs over the top, since y points down. Its ends at y 0.36
    /// are hidden by the bag, whose rounded top edge starts at 0.345.
    /// </summary>
    private static readonly Lazy<Texture> shop = new(() => new IconPainter()
        .Fill(Arc(0.5f, 0.36f, 0.12f, 0.06f, 180f, 360f))
        .Fill(Rounded(Polygon(P(0.24f, 0.38f), P(0.76f, 0.38f), P(0.72f, 0.8f), P(0.28f, 0.8f)), 0.035f))
        .Cut(Circle(0.41f, 0.48f, 0.03f))
        .Cut(Circle(0.59f, 0.48f, 0.03f))
        .ToTexture("icon-shop"));

    /// <summary>
    /// The lens is a triangle whose tip, grown by 0.02, just meets the body's right edge at 0.66;
    /// moving either part alone opens a gap or makes them overlap.
    /// </summary>
    private static readonly Lazy<Texture> video = new(() => new IconPainter()
        .Fill(Box(0.42f, 0.5f, 0.24f, 0.18f, 0.05f))
        .Fill(Rounded(Polygon(P(0.68f, 0.5f), P(0.86f, 0.36f), P(0.86f, 0.64f)), 0.02f))
        .Cut(Rounded(Polygon(P(0.36f, 0.41f), P(0.52f, 0.5f), P(0.36f, 0.59f)), 0.01f))
        .ToTexture("icon-video"));

    /// <summary>
    /// Placed by its centre of mass, not its outline: the corners' x values average (0.36 + 0.78 +
    /// 0.36) / 3 = 0.5, which keeps the triangle from looking shifted to the left.
    /// </summary>
    private static readonly Lazy<Texture> play = new(() => new IconPainter()
        .Fill(Rounded(Polygon(P(0.36f, 0.24f), P(0.78f, 0.5f), P(0.36f, 0.76f)), 0.04f))
        .ToTexture("icon-play"));

    // A rising line of scores with a dot on each game, over the corner of two axes.
    private static readonly Lazy<Texture> stats = new(() => new IconPainter()
        .Fill(Line(0.2f, 0.2f, 0.2f, 0.8f, 0.07f))
        .Fill(Line(0.2f, 0.8f, 0.82f, 0.8f, 0.07f))
        .Fill(Line(0.33f, 0.62f, 0.48f, 0.44f, 0.06f))
        .Fill(Line(0.48f, 0.44f, 0.61f, 0.55f, 0.06f))
        .Fill(Line(0.61f, 0.55f, 0.78f, 0.27f, 0.06f))
        .Fill(Circle(0.33f, 0.62f, 0.06f))
        .Fill(Circle(0.48f, 0.44f, 0.06f))
        .Fill(Circle(0.61f, 0.55f, 0.06f))
        .Fill(Circle(0.78f, 0.27f, 0.06f))
        .ToTexture("icon-stats"));

    /// <summary>
    /// Centred a little low because a five-pointed star reaches further up than down: 0.32 above
    /// its centre but only about 0.26 below.
    /// </summary>
    private static readonly Lazy<Texture> star = new(() => new IconPainter()
        .Fill(Rounded(Star(0.5f, 0.52f, 0.32f, 0.14f), 0.02f))
        .ToTexture("icon-star"));

    private static readonly Lazy<Texture> moreGames = new(() => new IconPainter()
        .Fill(Box(0.33f, 0.33f, 0.12f, 0.12f, 0.04f))
        .Fill(Box(0.67f, 0.33f, 0.12f, 0.12f, 0.04f))
        .Fill(Box(0.33f, 0.67f, 0.12f, 0.12f, 0.04f))
        .Fill(Circle(0.67f, 0.67f, 0.12f))
        .ToTexture("icon-more-games"));

    /// <summary>
    /// The arc spans 290 degrees and leaves a 70-degree opening centred straight up, where the
    /// upright line passes through.
    /// </summary>
    private static readonly Lazy<Texture> exit = new(() => new IconPainter()
        .Fill(Arc(0.5f, 0.54f, 0.24f, Stroke * 0.8f, -55f, 235f))
        .Fill(Line(0.5f, 0.2f, 0.5f, 0.5f, Stroke * 0.8f))
        .ToTexture("icon-exit"));

    /// <summary>
    /// Carries its own colours, unlike the white button icons, and is layered from the back: disc,
    /// then rim, then the mark in the middle.
    /// </summary>
    private static readonly Lazy<Texture> coin = new(() => new IconPainter()
        .Fill(Circle(0.5f, 0.5f, 0.42f), new Color(1f, 0.78f, 0.2f))
        .Fill(Ring(0.5f, 0.5f, 0.3f, 0.05f), new Color(1f, 0.9f, 0.55f))
        .Fill(Box(0.5f, 0.5f, 0.06f, 0.16f, 0.03f), new Color(0.9f, 0.6f, 0.1f))
        .ToTexture("icon-coin"));

    /// <summary>
    /// Going from 180 to 90 wraps round to a span of 270 degrees: left, over the top, right and
    /// down to the bottom. The arc ends at y 0.38 + 0.15 = 0.53, exactly where the stem begins.
    /// </summary>
    private static readonly Lazy<Texture> question = new(() => new IconPainter()
        .Fill(Arc(0.5f, 0.38f, 0.15f, Stroke, 180f, 90f))
        .Fill(Line(0.5f, 0.53f, 0.5f, 0.6f, Stroke))
        .Fill(Circle(0.5f, 0.78f, 0.065f))
        .ToTexture("icon-question"));

    /// <summary>A round soft light, for glows behind buttons and the splash.</summary>
    private static readonly Lazy<Texture> glow = new(() =>
    {
        var t = new Texture("glow", 128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Distance from the centre as a share of the radius, taken at the pixel's middle.
                // It passes 1 in the corners, about 1.4 at most, so the next line clamps the
                // strength to 0 there.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64, 64)) / 64f;
                float k = Math.Clamp(1f - d, 0f, 1f);
                // Cubing makes the light fall off quickly and fade out gently: halfway to the edge
                // only 0.125 is left. Only alpha varies, so the rim does not darken.
                t.SetPixel(x, y, new Color(1, 1, 1, k * k * k));
            }
        t.Version++;
        return t;
    });

    private static readonly Lazy<Texture> tutorialPicture = new(PaintTutorial);
    private static readonly Lazy<Texture> logo = new(PaintLogo);

    public static Texture Pause => pause.Value;
    public static Texture SoundOn => soundOn.Value;
    public static Texture SoundOff => soundOff.Value;
    public static Texture Home => home.Value;
    public static Texture Close => close.Value;
    public static Texture Share => share.Value;
    public static Texture Leaderboard => leaderboard.Value;
    public static Texture Shop => shop.Value;
    public static Texture Video => video.Value;
    public static Texture Play => play.Value;
    public static Texture Star => star.Value;
    public static Texture Stats => stats.Value;
    public static Texture MoreGames => moreGames.Value;
    public static Texture Exit => exit.Value;
    public static Texture Coin => coin.Value;
    public static Texture Question => question.Value;
    public static Texture Glow => glow.Value;
    public static Texture TutorialPicture => tutorialPicture.Value;
    public static Texture Logo => logo.Value;
    public static Texture Gear => gear.Value;

    // Eight teeth round a wheel with a hole.
    private static readonly Lazy<Texture> gear = new(() =>
    {
        // Fill changes the painter and returns the same one, so the loop below can ignore its
        // result.
        var painter = new IconPainter().Fill(Circle(0.5f, 0.5f, 0.25f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Each tooth is a line from the centre, 45 degrees after the last; with its round end
            // it reaches 0.33 + 0.06 = 0.39, which is 0.14 beyond the wheel.
            painter.Fill(Line(0.5f, 0.5f, 0.5f + 0.33f * MathF.Cos(a), 0.5f + 0.33f * MathF.Sin(a), 0.12f));
        }
        // Cut after the teeth, because they start at the centre and would fill the hole again.
        return painter.Cut(Circle(0.5f, 0.5f, 0.1f)).ToTexture("icon-gear");
    });

    // The aim lesson: a finger drags down and to the right from where it touched; the launch
    // point aims the other way, up and to the left, along the dotted guide; bricks wait above.
    private static Texture PaintTutorial()
    {
        // At 512 pixels a side this has about seven times the pixels of an icon, and each Fill
        // visits them all, so every added shape makes the first read slower.
        var p = new IconPainter(512);
        p.Fill(Box(0.5f, 0.5f, 0.5f, 0.5f, 0.06f), Palette.Field);
        Color[] bricks = { Palette.Pink, Palette.Orange, Palette.Violet, Palette.Blue };
        // Bricks are 0.15 wide and stand 0.17 apart, which leaves gaps of 0.02. The loop count
        // must match the number of colours above.
        for (int i = 0; i < 4; i++)
            p.Fill(Box(0.16f + i * 0.17f, 0.14f, 0.075f, 0.055f, 0.015f), bricks[i]);
        p.Fill(Box(0.33f, 0.27f, 0.075f, 0.055f, 0.015f), Palette.Teal);
        // Guide line, dotted, from the launch point up to the left.
        var from = new Vector2(0.56f, 0.86f);
        // Set by hand to run nearly opposite to the drag drawn below, within about a degree; if
        // either changes, the other has to follow.
        var dir = Vector2.Normalize(new Vector2(-0.42f, -0.6f));
        for (int i = 1; i <= 9; i++)
        {
            // The dots run from 0.065 to 0.585 along the guide, the last ending near (0.22, 0.38),
            // short of the bricks. Their alpha falls from 0.84 to 0.36 on the way.
            Vector2 d = from + dir * (0.065f * i);
            p.Fill(Circle(d.X, d.Y, 0.012f), Palette.Text.WithAlpha(0.9f - i * 0.06f));
        }
        Vector2 tip = from + dir * 0.16f;
        p.Fill(Line(from.X, from.Y, tip.X, tip.Y, 0.02f), Palette.Teal);
        p.Fill(Circle(from.X, from.Y, 0.035f), Color.White);
        // Bottom line.
        p.Fill(Box(0.5f, 0.93f, 0.44f, 0.004f), Palette.Muted.WithAlpha(0.6f));
        // The drag: a touch ring where the finger went down, an arrow to where it is now.
        var start = new Vector2(0.7f, 0.5f);
        var now = new Vector2(0.86f, 0.72f);
        p.Fill(Ring(start.X, start.Y, 0.05f, 0.012f), Palette.Muted);
        // Unit vector from the finger back to where it touched; with its perpendicular below, it
        // lets the arrow be built from lengths alone, so it turns by itself if the two points
        // move.
        Vector2 back = Vector2.Normalize(start - now);
        Vector2 side = new(-back.Y, back.X);
        // The arrow's tip stops 0.07 short of the finger, clear of the 0.045 disc drawn there.
        Vector2 head = now + back * 0.07f;
        // The shaft ends 0.04 behind the tip, inside the head, which is 0.06 long, so its round
        // end does not show past the point.
        p.Fill(Line(start.X, start.Y, head.X + back.X * 0.04f, head.Y + back.Y * 0.04f, 0.018f), Palette.Orange);
        Vector2 h1 = head + back * 0.06f + side * 0.035f, h2 = head + back * 0.06f - side * 0.035f;
        p.Fill(Polygon(head, h1, h2), Palette.Orange);
        p.Fill(Circle(now.X, now.Y, 0.045f), Color.White.WithAlpha(0.9f));
        return p.ToTexture("tutorial-aim");
    }

    // The splash logo: a white ball leaving a dotted trail towards three bricks.
    private static Texture PaintLogo()
    {
        var p = new IconPainter(512);
        p.Fill(Box(0.5f, 0.5f, 0.42f, 0.42f, 0.12f), Palette.Panel);
        p.Fill(Box(0.3f, 0.3f, 0.09f, 0.07f, 0.02f), Palette.Pink);
        p.Fill(Box(0.5f, 0.3f, 0.09f, 0.07f, 0.02f), Palette.Orange);
        p.Fill(Box(0.7f, 0.3f, 0.09f, 0.07f, 0.02f), Palette.Violet);
        // Sits halfway between the first two columns, (0.3 + 0.5) / 2 = 0.4, one row down.
        p.Fill(Box(0.4f, 0.47f, 0.09f, 0.07f, 0.02f), Palette.Blue);
        // Starts next to the ball and steps up and to the left, fading from 0.85 to 0.31; the
        // first dot is 0.072 from the ball's centre, just clear of its edge.
        for (int i = 0; i < 4; i++) p.Fill(Circle(0.66f - i * 0.035f, 0.74f - i * 0.06f, 0.016f), Color.White.WithAlpha(0.85f - i * 0.18f));
        p.Fill(Circle(0.7f, 0.8f, 0.05f), Color.White);
        return p.ToTexture("logo");
    }
}
