/*
 * Build makes the scene objects once and hands back a component that Begin can start again for
 * each showing. Update then adds the frame's real time to elapsed, calls finished when the length
 * is reached, and has Animate redraw. Animate works out ball positions, brick colours, bar width
 * and countdown from elapsed alone, so resetting that one number rewinds the picture. The class
 * shows itself but does not hide itself: the close button only runs the callback given to Build.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The local service's rewarded video: a full-screen house advert, balls bouncing over a wall of
/// bricks, with a countdown and a progress bar. At the end of the countdown it pays (once) and
/// waits for the player to close it; closed before that, it pays nothing. It runs on real time,
/// so a paused game does not stop it.
/// </summary>
public sealed class VideoAdvert : Component, IRewardedVideoScreen
{
    public const string CloseButtonName = "CloseButton", CountdownName = "Countdown";

    /// <summary>
    /// Build takes one colour per ball by index, so this needs at least as many entries as balls
    /// has.
    /// </summary>
    private static readonly Color[] BallColors =
    [
        Color.FromBytes(0xff, 0xd2, 0x4a), Color.FromBytes(0x4a, 0xd3, 0xff), Color.FromBytes(0xff, 0x6b, 0x9a),
    ];

    private float seconds;
    private double elapsed;
    private bool paid;
    private Action finished = null!;
    private UIText countdown = null!;
    private RectTransform bar = null!;
    private readonly RectTransform[] balls = new RectTransform[3];
    private readonly UIImage[] bricks = new UIImage[8];
    /// <summary>
    /// Indexed by whole seconds left, with the paid text at 0; made in Build so that Update formats
    /// no strings.
    /// </summary>
    private string[] countdownTexts = [];
    /// <summary>
    /// -1 matches no index of countdownTexts, so the next Animate is sure to write the text.
    /// </summary>
    private int shownSecond = -1;

    /// <summary>Real seconds since the video began.</summary>
    public double Elapsed => elapsed;
    public bool Paid => paid;

    /// <summary>Starts the video from its beginning and shows it.</summary>
    internal void Begin()
    {
        // All state is reset and drawn before the object is shown, or the last run's final picture
        // could appear first.
        elapsed = 0;
        paid = false;
        shownSecond = -1;
        Animate();
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// The length must be above zero: at zero the first Animate would call Math.Clamp with a
    /// minimum of 1 and a maximum of 0, which throws.
    /// </summary>
    internal static VideoAdvert Build(Runtime runtime, string advertiser, float seconds, Action finished, Action closed, Action? followLink = null)
    {
        var root = OverlayPieces.Root(runtime, IAdsService.VideoRootName, LocalAdsService.VideoOrder);
        OverlayPieces.Backdrop(root, Color.FromBytes(0x0b, 0x0e, 0x16));
        var advert = root.AddComponent<VideoAdvert>();
        advert.seconds = seconds;
        advert.finished = finished;

        var stage = OverlayPieces.Rect("Stage", root, new Vector2(0f, 120f), new Vector2(960f, 1200f));
        OverlayPieces.Image(stage, Color.FromBytes(0x1b, 0x22, 0x38), corner: 0.06f, blocksTouches: false);
        for (int i = 0; i < advert.bricks.Length; i++)
        {
            // Four to a row: brick 5 is column 1 of row 1, at x = -315 + 210 = -105 and y = 420 -
            // 130 = 290.
            var brick = OverlayPieces.Rect("Brick", stage, new Vector2(-315f + (i % 4) * 210f, 420f - (i / 4) * 130f), new Vector2(190f, 110f));
            advert.bricks[i] = OverlayPieces.Image(brick, Color.FromBytes(0xee, 0x33, 0x6b), corner: 0.18f, blocksTouches: false);
        }
        for (int i = 0; i < advert.balls.Length; i++)
        {
            var ball = OverlayPieces.Rect("Ball", stage, Vector2.Zero, new Vector2(70f, 70f));
            OverlayPieces.Image(ball, BallColors[i], SpriteShape.Circle, blocksTouches: false);
            advert.balls[i] = ball.GetComponent<RectTransform>()!;
        }
        OverlayPieces.Text("Title", stage, advertiser, new Vector2(0f, -240f), new Vector2(900f, 160f), 130f, Color.White);
        OverlayPieces.Text("Line", stage, "Aim. Fire. Break the wall.", new Vector2(0f, -400f), new Vector2(900f, 90f), 56f, Color.FromBytes(0xc8, 0xd0, 0xe4));
        if (followLink != null)
            OverlayPieces.Button(LocalAdsService.LinkButtonName, root, new Vector2(0f, -570f), new Vector2(460f, 110f), OverlayPieces.Accent, "LEARN MORE", Color.White,
                onClick: followLink);

        OverlayPieces.Text("Tag", root, "Rewarded video", new Vector2(-250f, 860f), new Vector2(500f, 70f), 40f, Color.FromBytes(0x9a, 0xa4, 0xbf));
        advert.countdown = OverlayPieces.Text(CountdownName, root, "", new Vector2(0f, -700f), new Vector2(900f, 90f), 60f, Color.White);
        var track = OverlayPieces.Rect("Track", root, new Vector2(0f, -800f), new Vector2(860f, 18f));
        OverlayPieces.Image(track, new Color(1f, 1f, 1f, 0.18f), corner: 0.5f, blocksTouches: false);
        var fill = new SceneObject("Bar", track);
        advert.bar = fill.AddComponent<RectTransform>().Set(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 18f), new Vector2(0f, 0.5f));
        OverlayPieces.Image(fill, OverlayPieces.Accent, corner: 0.5f, blocksTouches: false);
        // The callback runs whether or not the reward was paid; Paid tells the two apart.
        OverlayPieces.Button(CloseButtonName, root, new Vector2(440f, 860f), new Vector2(110f, 110f), new Color(1f, 1f, 1f, 0.9f), "×", OverlayPieces.Ink,
            SpriteShape.Circle, closed);

        // Rounded up so a part second has its own text: 4.5 gives 5, hence six entries, 5 down to
        // 0.
        int whole = (int)MathF.Ceiling(seconds);
        advert.countdownTexts = new string[whole + 1];
        for (int s = 1; s <= whole; s++) advert.countdownTexts[s] = $"Reward in {s}";
        advert.countdownTexts[0] = "Reward earned: close to go on";
        // Comes last, as it uses the bar, balls, bricks and texts set above.
        advert.Animate();
        return advert;
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (!paid && elapsed >= seconds)
        {
            // Set before the callback, so a callback that throws is not run again on the next
            // frame.
            paid = true;
            finished();
        }
        Animate();
    }

    private void Animate()
    {
        float t = (float)elapsed;
        // The lower bound of 1 keeps the paid text back until paid is set, even if rounding
        // elapsed to float already reaches the full length.
        int left = paid ? 0 : Math.Clamp((int)MathF.Ceiling(seconds - t), 1, countdownTexts.Length - 1);
        if (left != shownSecond)
        {
            shownSecond = left;
            countdown.text = countdownTexts[left];
        }
        // Time runs on after the reward, so the share is clamped to keep the bar within its 860
        // wide track.
        bar.sizeDelta = new Vector2(860f * Math.Clamp(t / seconds, 0f, 1f), 18f);
        for (int i = 0; i < balls.Length; i++)
        {
            // Each ball on its own bounce across the stage.
            float phase = t * (1.1f + 0.35f * i) + i * 2.1f;
            // x stays within ±400 and y between -60 and 140, below the lower bricks at 290: no
            // collision is computed.
            float x = 400f * Triangle(phase * 0.5f);
            float y = -60f + 200f * MathF.Abs(MathF.Sin(phase * 1.7f));
            balls[i].anchoredPosition = new Vector2(x, y);
        }
        for (int i = 0; i < bricks.Length; i++)
        {
            float glow = 0.5f + 0.5f * MathF.Sin(t * 3f + i * 0.8f);
            bricks[i].color = Color.Lerp(Color.FromBytes(0xee, 0x33, 0x6b), Color.FromBytes(0xff, 0xc6, 0x33), glow);
        }
    }

    /// <summary>A wave from −1 to 1 and back in straight lines, period 2.</summary>
    private static float Triangle(float x)
    {
        // Floor brings x into 0 to 2 for negative values too, where % would keep the sign; 0, 0.5,
        // 1 and 1.5 then give -1, 0, 1 and 0.
        float f = x - 2f * MathF.Floor(x / 2f);
        return f < 1f ? 2f * f - 1f : 3f - 2f * f;
    }
}
