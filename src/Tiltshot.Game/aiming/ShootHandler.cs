using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Owns the number of balls the player has and fires them: lifting the finger after a valid aim
/// fires the whole volley from the launch point, one ball every <see cref="shootRatio"/> seconds.
/// </summary>
public sealed class ShootHandler : Component
{
    /// <summary>Balls of the current volley not yet fired.</summary>
    public int ballsToShoot;
    /// <summary>Balls the player owns: the size of the next volley.</summary>
    public int ammos = 1;
    /// <summary>Seconds of game time between two balls of a volley; 0 fires the whole volley in one frame.</summary>
    public float shootRatio = 0.1f;
    /// <summary>True while a volley is being fired, up to one interval after its last ball.</summary>
    public bool isShooting;

    /// <summary>The direction of this game's last volley in degrees (0, straight up, before the first).</summary>
    public float LastVolleyDirection { get; private set; }

    public static ShootHandler instance = null!;

    private Volley? volley;
    private SceneObject? template;
    // The arrow as it stood at the end of the last frame: this frame's release must not hide it
    // before the trigger has looked, whatever order the components update in.
    private bool arrowWasShowing;

    protected override void Awake() => instance = this;

    protected override void Start() => ballsToShoot = ammos;

    protected override void Update()
    {
        // A release fires an aim that showed; the keys' aim is always a valid one, shown or not yet.
        bool fire = (Input.TouchUp && arrowWasShowing) || KeyboardAim.instance is { firePressed: true };
        if (GameManager.instance.gameState == GameState.game && fire && BallsContainer.instance.childCount() == 0)
        {
            RunRoutine(ShootBalls());
        }

        // A volley whose balls all came back while it was still being fired never brings the
        // launch point to a ball, so nothing else would show the waiting ball again.
        if (!isShooting && BallsContainer.instance.childCount() == 0)
        {
            var waiting = MainBall.instance.SceneObject;
            if (!waiting.ActiveSelf) Character.instance.ShowBallSprite();
        }
    }

    protected override void LateUpdate() => arrowWasShowing = Arrow.instance.isShowing;

    /// <summary>Stops a volley being fired and gives the player one ball again.</summary>
    public void Reset()
    {
        // The volley is this handler's only routine.
        StopAllRoutines();
        isShooting = false;
        ammos = 1;
        LastVolleyDirection = 0f;
    }

    /// <summary>The volley: ammos balls from the launch point along the last aim, one every shootRatio seconds.</summary>
    public IEnumerator ShootBalls() => (volley is { InUse: false } ? volley : volley = new Volley(this)).Begin();

    private void FireOne(float direction)
    {
        var p = Pointer.instance.Transform.Position;
        // The waiting ball, looked up once while it stays shown: a search of the scene walks
        // every ball already fired, which made a volley's cost grow with the square of its size.
        if (template == null || !template.ActiveInHierarchy || template.Name != "Ball") template = Runtime.Find("Ball");
        if (template != null)
        {
            // A copy of the template under the balls container: a parked one when there is one.
            var ball = BallPool.instance.Take(template, new Vector3(p.X, p.Y, 0f));
            ball.Shoot(direction);
        }
        else
        {
            Log.Warning("No ball to fire: the waiting ball is not shown.");
        }
        ballsToShoot -= 1;
    }

    // A kept body: one volley per turn allocates nothing.
    private sealed class Volley(ShootHandler shooter) : KeptRoutine
    {
        private readonly WaitForSeconds interval = new(0.1f);
        private float direction;
        private int count, fired;
        private bool begun;

        public Volley Begin()
        {
            Claim();
            begun = false;
            return this;
        }

        // Optimised from its first run: it is stepped a few times a turn, so it would otherwise
        // fire the early turns' volleys from unoptimised code, and a volley fired in one frame
        // stopped the frame to compile the loop's optimised version mid-run.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        protected override bool Step()
        {
            if (!begun)
            {
                begun = true;
                // A volley never starts while another is being fired.
                if (shooter.isShooting) return false;
                shooter.isShooting = true;
                shooter.ballsToShoot = shooter.ammos;
                direction = Pointer.instance.lastRotation;
                shooter.LastVolleyDirection = direction;
                // A ball collected while this volley is fired joins the next one: the volley's
                // size is fixed here, so the counter reaches 0 exactly with its last ball.
                count = shooter.ballsToShoot;
                fired = 0;
                interval.Seconds = shooter.shootRatio;
                Current = interval;
            }
            if (fired < count)
            {
                // Without an interval the whole volley leaves in this frame.
                do
                {
                    shooter.FireOne(direction);
                    fired++;
                } while (fired < count && interval.Seconds <= 0f);
                // The waiting ball goes as the last ball leaves it, not an interval later: the
                // last ball and it would show as two (a one-ball volley as a volley of two).
                if (fired == count) Character.instance.HideBallSprite();
                return true;
            }
            Character.instance.HideBallSprite();
            shooter.isShooting = false;
            return false;
        }
    }
}
