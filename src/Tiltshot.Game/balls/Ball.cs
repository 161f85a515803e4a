using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// One ball of a volley: pushed off along the aim, it flies and bounces under the physics; when
/// it sinks below the launch point it is caught, either as the first ball (the launch point
/// slides to it) or as a follower that flies home and is removed.
///
/// Every turn ends: a ball leaves play at most maxFlightSeconds + maxHomeSeconds of game time
/// after its launch. A ball still flying after maxFlightSeconds (looping where neither a
/// brick nor the bouncer breaks its path) is called home as a follower. A caught ball is held
/// by the return alone: its collider is off, so no brick holds it back or pushes it out (a
/// called-home ball crosses the rows, and bricks come down to the launch point at a game over),
/// and its body is stopped every frame, the velocity and any push still on its way (a bouncer's,
/// a launch's) alike: a long frame runs many physics steps before the next look, and a push left
/// pending would carry the ball, touching nothing, out of the playfield.
/// A caught ball that has not got home after maxHomeSeconds cannot get home (the launch point
/// never reaches it, or it never reaches the launch point): it is taken out of play where it is.
/// </summary>
public sealed class Ball : Component
{
    /// <summary>A ball's contact: the collider's object sits under the object tagged "Ball".</summary>
    public static bool IsBallCollider(Collider2D c)
    {
        var parent = c.SceneObject.Parent;
        return parent != null && parent.CompareTag("Ball");
    }

    public RigidBody2D rigidBody = null!;
    // The body's transform, read by the return watch every frame: one object less to reach.
    private Transform bodyTransform = null!;
    /// <summary>Size of the push that launches the ball, in continuous-force mode.</summary>
    public float velocity = 400f;
    /// <summary>World units per second of a returning ball's flight to the launch point.</summary>
    public float pointerReturnVelocity = 8f;
    public Collider2D childCollider = null!;
    /// <summary>Consecutive collision contacts with walls; any other collision clears it.</summary>
    public int boundOnlyHits;
    public bool collidedWithSomething;
    public string currentBallSpriteName = "";
    public bool returningToPointer;
    /// <summary>Game seconds a ball may fly before it is called home.</summary>
    public float maxFlightSeconds = 60f;
    /// <summary>Game seconds a caught ball may take to get home before it is taken out of play.</summary>
    public float maxHomeSeconds = 10f;

    /// <summary>Fired and flying: the only state in which walls count and bouncers throw it.</summary>
    public bool InFlight =>
        !returningToPointer && !released && SceneObject.Parent != null && SceneObject.Parent == BallsContainer.instance?.SceneObject;

    /// <summary>Given back to the pool: out of play from the end of this frame.</summary>
    internal bool released;
    // Game time of the launch and of the catch; whether it was caught as the first ball back.
    private double launchedAt, caughtAt;
    private bool waitingAsFirst;

    protected override void Awake()
    {
        rigidBody = GetComponentInChildren<RigidBody2D>(includeHidden: true)!;
        bodyTransform = rigidBody.Transform;
        childCollider = GetComponentInChildren<Collider2D>(includeHidden: true)!;
        // Made with the ball, as the ball is, not when it is first parked in play.
        hints = ShowHints.Of(SceneObject, watch);
    }

    // Every time it comes into play, including from the pool; the waiting ball under "MainBall"
    // is the template and never flies home.
    protected override void OnEnable()
    {
        if (SceneObject.Parent?.Name == "MainBall") return;
        launchedAt = Time.TimeAsDouble;
        waitingAsFirst = false;
        RunRoutine(HandleReturnToPointer());
    }

    /// <summary>Takes the template's settings and a fresh flight's state, for a ball fired again.</summary>
    internal void Refit(Ball model)
    {
        velocity = model.velocity;
        pointerReturnVelocity = model.pointerReturnVelocity;
        maxFlightSeconds = model.maxFlightSeconds;
        maxHomeSeconds = model.maxHomeSeconds;
        // The ball keeps the name of the look it really wears: a look chosen since it was parked
        // is put on now, before it is drawn in flight.
        CheckLook();
        boundOnlyHits = 0;
        collidedWithSomething = false;
        returningToPointer = false;
        waitingAsFirst = false;
        released = false;
        childCollider.Enabled = true;
        rigidBody.Stop();
    }

    // The template is dressed before the pool copies it, so balls made ahead start in the chosen look.
    protected override void Start() => CheckLook();

    /// <summary>
    /// The look check, once a frame for the waiting ball (by <see cref="MainBall"/>) and every ball
    /// in play (by <see cref="BallsContainer"/>): a new choice reaches the template on its next
    /// active frame and every later copy with it. Called from there rather than from an update of
    /// each ball, so that the hundreds of balls made ahead add nothing to the frame's update list.
    /// </summary>
    internal void CheckLook()
    {
        var shop = ShopHandler.instance;
        if (shop == null || shop.IsDestroyed || shop.shopItemToUse == null) return;
        if (currentBallSpriteName != shop.shopItemToUse.Name) SetBallSpriteFromShop();
    }

    /// <summary>
    /// Dresses the ball's look in the chosen shop look: its picture at its own size, its name. The
    /// look object is dressed again rather than replaced by a copy, so that balls kept for later
    /// volleys change looks without making anything.
    /// </summary>
    public void SetBallSpriteFromShop()
    {
        var item = ShopHandler.instance.shopItemToUse;
        var look = FindLook(SceneObject);
        var sprite = look == null ? null : SpriteOf(look.SceneObject);
        if (look == null || sprite == null || item.sprite == null) return;
        var from = item.sprite;
        sprite.shape = from.shape;
        sprite.size = from.size;
        sprite.texture = from.texture;
        sprite.cornerRadius = from.cornerRadius;
        sprite.ringWidth = from.ringWidth;
        sprite.color = Color.White;
        look.Transform.LocalScale = new Vector3(item.originalScale.X, item.originalScale.Y, 0f);
        look.SceneObject.Name = item.Name;
        currentBallSpriteName = look.SceneObject.Name;
    }

    // Walks with tests against the sealed types themselves, which keep out of the runtime's
    // shared cast cache (its growth allocates at a random moment of play).
    private static BallSprite? FindLook(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BallSprite look && !look.IsDestroyed) return look;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var found = FindLook(o.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The ball on the object, found without the shared cast cache (see <see cref="FindLook"/>).</summary>
    internal static Ball? On(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Ball b && !b.IsDestroyed) return b;
        return null;
    }

    private static Sprite? SpriteOf(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Sprite s && !s.IsDestroyed) return s;
        return null;
    }

    public void Shoot(float shootDirection)
    {
        rigidBody.AddForce(Mathf.Direction(shootDirection) * velocity, ForceMode2D.Force);
    }

    public void DestroyBall() => Remove();

    // Back to the pool rather than destroyed; the effect on play is the same.
    private void Remove()
    {
        var pool = BallPool.instance;
        if (pool != null && !pool.IsDestroyed) pool.Give(this);
        else Destroy(SceneObject);
    }

    public void OnChildCollisionEnter2D(Collision2D coll)
    {
        collidedWithSomething = true;
        var parent = coll.sceneObject.Parent;
        if (parent != null && parent.CompareTag("GameBounds"))
        {
            boundOnlyHits += 1;
            var fixer = StuckFixer.instance;
            // Only a ball in flight can be stuck: the waiting ball under "MainBall" and a caught one never ask.
            if (fixer != null && !fixer.IsDestroyed && InFlight && boundOnlyHits >= fixer.maxOnlyBoundHits)
                fixer.CreateBouncerAtCenterScreen(rigidBody.Transform.Position.Y);
        }
        else
            boundOnlyHits = 0;
    }

    // The two return routines are kept objects, started afresh for every flight: a volley of
    // many balls allocates nothing for them.
    private readonly StepWhile<Ball> watch;
    private readonly StepWhile<Ball> home;

    // Made with the ball, so that a ball kept for later volleys allocates nothing when it first flies.
    public Ball()
    {
        watch = new StepWhile<Ball>(this, static b => b.WatchReturn(), WaitForEndOfFrame.Instance);
        home = new StepWhile<Ball>(this, static b => b.StepHome(), WaitForEndOfFrame.Instance);
    }

    /// <summary>The memory the ball reads when it comes back into play (its tree and its return watch), gathered as it is made.</summary>
    internal ShowHints hints;

    /// <summary>
    /// One step at the end of every frame, for as long as the ball is in play. The first look is
    /// at the end of the frame after the one the ball came into play in: until physics has moved
    /// it, it stands at the launch point (or, made ahead, already caught), where nothing can be
    /// caught, and a volley shown in one frame wakes no routine per ball at its end.
    /// </summary>
    public IEnumerator HandleReturnToPointer() => watch.BeginAfter(WaitForEndOfFrame.Next);

    /// <summary>The follower's flight home at pointerReturnVelocity, ending at the launch point.</summary>
    public IEnumerator moveToPointer() => home.Begin();

    // The frame in which the ball was first below the launch point after a physics step other
    // than the frame's last, and where (noted by the balls container, for long frames).
    private long sankInFrame = -1;
    private Vector3 sankAt;

    internal void NoteSink(float py)
    {
        long frame = Time.FrameCount;
        if (sankInFrame == frame || !InFlight) return;
        var p = bodyTransform.Position;
        if (!(p.Y < py)) return;
        sankInFrame = frame;
        sankAt = p;
    }

    private void CheckReturn()
    {
        bool sank = sankInFrame == Time.FrameCount;
        if (Time.TimeAsDouble - launchedAt > maxFlightSeconds)
        {
            CallHome();
            return;
        }
        float by = bodyTransform.Position.Y;
        float py = Pointer.instance.Transform.Position.Y;
        if (!(by < py) && !sank) return;
        var bottom = BottomBound.instance;
        if (bottom.firstBallReturnedToPointer || ShootHandler.instance.isShooting)
        {
            if (collidedWithSomething)
            {
                CaughtWhereItSank(by, py);
                FollowHome();
            }
            return;
        }
        // The first ball back after the whole volley was fired. One that has touched nothing
        // yet is left flying: stopped there it would never be caught and the turn would not end.
        if (!collidedWithSomething) return;
        CaughtWhereItSank(by, py);
        rigidBody.Stop();
        returningToPointer = true;
        childCollider.Enabled = false;
        waitingAsFirst = true;
        caughtAt = Time.TimeAsDouble;
        var pointer = Pointer.instance;
        pointer.RunRoutine(pointer.MoveToBall(this));
        bottom.firstBallReturnedToPointer = true;
    }

    // Back above the launch point by the end of a long frame: caught where it had sunk, as a
    // shorter frame would have caught it.
    private void CaughtWhereItSank(float by, float py)
    {
        if (!(by < py)) bodyTransform.Position = sankAt;
    }

    private void FollowHome()
    {
        returningToPointer = true;
        // Straight home through whatever stands in the way: it touches nothing on the way.
        childCollider.Enabled = false;
        caughtAt = Time.TimeAsDouble;
        RunRoutine(moveToPointer());
    }

    // The flight deadline: whatever keeps this ball up, it goes home now.
    private void CallHome()
    {
        var p = rigidBody.Transform.Position;
        Log.Warning($"A ball flew for {maxFlightSeconds:0.#} s without coming back; it was called home from ({p.X:0.##}, {p.Y:0.##}).");
        FollowHome();
    }

    private bool OverHomeDeadline() => Time.TimeAsDouble - caughtAt > maxHomeSeconds;

    private void GiveUpHome()
    {
        var p = rigidBody.Transform.Position;
        Log.Warning($"A returning ball did not get home within {maxHomeSeconds:0.#} s; it was taken out of play at ({p.X:0.##}, {p.Y:0.##}).");
        Remove();
    }

    // The first ball waits where it was caught until the launch point reaches it.
    private void HoldWaiting()
    {
        if (!waitingAsFirst || released) return;
        rigidBody.Stop();
        if (OverHomeDeadline()) GiveUpHome();
    }

    /// <summary>The return watch's step: true while the ball is still its to watch.</summary>
    private bool WatchReturn()
    {
        if (!returningToPointer) CheckReturn();
        else HoldWaiting();
        // A follower is the flight home's from now on: only the first ball back waits here.
        return !returningToPointer || waitingAsFirst;
    }

    /// <summary>Flies the ball home one step: true while it is still on its way.</summary>
    private bool StepHome()
    {
        if (released) return false;
        // Every step, not only the first: a push the physics still owed the ball is dropped.
        rigidBody.Stop();
        if (OverHomeDeadline())
        {
            GiveUpHome();
            return false;
        }
        var body = bodyTransform;
        var target = Pointer.instance.Transform.Position;
        var p = body.Position;
        if (Mathf.Approximately(p, target))
        {
            Remove();
            return false;
        }
        var next = Mathf.MoveTowards(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), pointerReturnVelocity * Time.DeltaTime);
        body.Position = new Vector3(next.X, next.Y, 0f);
        // Home: it leaves in the step that brought it there, not a frame later (under a screen
        // that came up meanwhile, where the game stands still).
        if (Mathf.Approximately(body.Position, target))
        {
            Remove();
            return false;
        }
        return true;
    }
}
