using System.Collections;
using System.Numerics;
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
    /// <summary>Seconds of game time between two balls of a volley.</summary>
    public float shootRatio = 0.1f;
    /// <summary>True while a volley is being fired, up to one interval after its last ball.</summary>
    public bool isShooting;

    public static ShootHandler instance = null!;

    private Routine? volley;
    private WaitForSeconds? interval;
    // The arrow as it stood at the end of the last frame: this frame's release must not hide it
    // before the trigger has looked, whatever order the components update in.
    private bool arrowWasShowing;

    protected override void Awake() => instance = this;

    protected override void Start() => ballsToShoot = ammos;

    protected override void Update()
    {
        if (GameManager.instance.gameState == GameState.game && Input.TouchUp && arrowWasShowing
            && BallsContainer.instance.childCount() == 0)
        {
            var r = StartRoutine(ShootBalls());
            if (r.IsRunning) volley = r;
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
        StopRoutine(volley);
        volley = null;
        isShooting = false;
        ammos = 1;
    }

    public IEnumerator ShootBalls()
    {
        if (isShooting) yield break;
        isShooting = true;
        ballsToShoot = ammos;
        float direction = Pointer.instance.lastRotation;
        // A ball collected while this volley is fired joins the next one: the volley's size is
        // fixed here, so the counter reaches 0 exactly with its last ball.
        int count = ballsToShoot;
        if (interval == null) interval = new WaitForSeconds(shootRatio);
        interval.Seconds = shootRatio;
        for (int i = 0; i < count; i++)
        {
            var p = Pointer.instance.Transform.Position;
            var template = Runtime.Find("Ball");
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
            yield return interval;
        }
        Character.instance.HideBallSprite();
        isShooting = false;
        volley = null;
    }
}
