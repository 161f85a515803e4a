using System.Numerics;
using System.Runtime.CompilerServices;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Keeps the balls of finished volleys for the next ones, so that firing does not make a new
/// copy of the ball each time. A ball given back stays in play until the end of the frame, as a
/// destroyed one would, and is then parked under a hidden holder until it is fired again.
/// </summary>
public sealed class BallPool : Component, IFrameSystem
{
    public static BallPool instance = null!;

    /// <summary>The hidden holder of parked balls.</summary>
    public SceneObject parked = null!;
    /// <summary>Balls made when the scene loads, so that volleys growing turn after turn find them ready.</summary>
    public int prewarm = 128;

    // How many balls ahead of the one being fired their memory is asked for: far enough for it
    // to arrive in time, near enough for it to stay in cache until used (the list of a ball's
    // memory is asked for twice as far ahead, so that it is there to be read).
    private const int HintAhead = 4;
    // Below this many balls to go, their memory is still in cache from their last flight and
    // the hints would only cost: about a twentieth more for a volley of a few hundred.
    private const int HintFrom = 256;

    private readonly record struct Parked(Ball ball, ShowHints hints);

    private static readonly Vector3 OutOfSight = new(0f, -1000f, 0f);
    // Parked balls, the next one to fire last, each with the memory it reads when it comes back.
    private readonly List<Parked> free = new();
    private SceneObject? modelOf;
    private Ball model = null!;
    private readonly List<Ball> leaving = new();

    protected override void Awake()
    {
        instance = this;
        Runtime.Systems.Add(this);
    }

    protected override void OnDestroy() => Runtime.Systems.Remove(this);

    protected override void Start()
    {
        var template = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true);
        if (template == null) return;
        // In play together, far out of sight, for the first frame and its physics step, then
        // parked: the engine's and the physics' lists reach the size these balls need now, not
        // in the middle of a game.
        for (int i = free.Count; i < prewarm; i++)
        {
            // Made under the balls container, so that its list of children has room for them all.
            var ball = Instantiate(template, OutOfSight, 0f, BallsContainer.instance.SceneObject).GetComponent<Ball>()!;
            ball.returningToPointer = true; // not in play: nothing to catch
            warming.Add(ball);
        }
        for (int i = 0; i < warming.Count; i++) warming[i].SceneObject.SetParent(null, keepWorldPosition: true);
        if (warming.Count > 0) RunRoutine(PutAwayWarmed());
    }

    private readonly List<Ball> warming = new();

    private System.Collections.IEnumerator PutAwayWarmed()
    {
        yield return WaitForFixedUpdate.Instance;
        for (int i = 0; i < warming.Count; i++) Give(warming[i]);
        warming.Clear();
    }

    /// <summary>A ball like the template at the position, under the balls container, not yet pushed off.</summary>
    public Ball Take(SceneObject template, Vector3 position)
    {
        var container = BallsContainer.instance.SceneObject;
        // A volley takes every ball from the same template: its ball is looked up once.
        if (!ReferenceEquals(template, modelOf) || model.IsDestroyed)
        {
            model = template.GetComponent<Ball>()!;
            modelOf = template;
        }
        while (free.Count > 0)
        {
            int n = free.Count;
            // Firing a big volley shows parked balls one after another, and with thousands of
            // them their memory lies out of cache: it is asked for a few balls ahead.
            if (n > HintFrom)
            {
                free[n - 1 - 2 * HintAhead].hints.LoadList();
                free[n - 1 - HintAhead].hints.Load();
            }
            var ball = free[n - 1].ball;
            free.RemoveAt(n - 1);
            if (ball.IsDestroyed) continue;
            ball.Refit(model);
            // The parked holder is not turned or scaled: the template's scale is the world's.
            ball.Transform.LocalScale = template.Transform.LossyScale;
            ball.SceneObject.SetParent(container, position, 0f);
            return ball;
        }
        var copy = Instantiate(template, position, 0f);
        copy.SetParent(container, keepWorldPosition: true);
        var made = copy.GetComponent<Ball>()!;
        // Dressed as it comes into play, like a parked one (the template may be a frame behind a new choice).
        made.CheckLook();
        return made;
    }

    /// <summary>Takes the ball out of play at the end of this frame.</summary>
    public void Give(Ball ball)
    {
        if (ball.released) return;
        ball.released = true;
        // What was kept of this flight (a slide to it, the stats' count of it) lets it go now.
        Runtime.EndUse(ball.SceneObject);
        leaving.Add(ball);
    }

    // After the frame's destruction: what a reset destroyed meanwhile is gone for good. Optimised
    // from its first run, so that parking a whole volley never stops the frame to compile its loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void IFrameSystem.EndOfFrame(Runtime runtime)
    {
        if (leaving.Count == 0) return;
        int n = leaving.Count;
        for (int i = 0; i < n; i++)
        {
            // A whole volley back in one frame is parked in one go: its memory is asked for ahead, as in Take.
            if (n - i > HintFrom)
            {
                leaving[i + 2 * HintAhead].hints.LoadList();
                leaving[i + HintAhead].hints.Load();
            }
            var ball = leaving[i];
            if (ball.IsDestroyed || IsDestroyed) continue;
            ball.SceneObject.SetParent(parked, keepWorldPosition: false);
            free.Add(new Parked(ball, ball.hints));
        }
        leaving.Clear();
    }
}
