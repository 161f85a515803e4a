using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Plays the game through the touch input a player uses: when a turn can be aimed it puts a
/// finger down, drags downwards and sideways until the launch point shows the chosen aim, and
/// lifts it; then it waits for the turn to end. A finished game is followed by a new one.
/// </summary>
public sealed class Autoplayer : Component
{
    private enum Step { Idle, Dragging, Releasing, Flying }

    /// <summary>Frames the drag takes from touch down to its last movement.</summary>
    public int dragFrames = 12;
    /// <summary>Pixels the finger moves down over the drag.</summary>
    public float dragDown = 120f;
    /// <summary>Frames to wait, after the playfield has settled, before aiming.</summary>
    public int settleFrames = 6;
    /// <summary>Real seconds between the end of a game and the start of the next.</summary>
    public float restartDelay = 0.5f;

    /// <summary>Games this player has started.</summary>
    public int gamesStarted;

    private readonly AimPlanner planner = new();
    private AutoplayInput input = null!;
    private Step step;
    private int frame;
    private int quietFrames;
    private float idleSeconds;
    private Vector2 start, end;

    protected override void Awake()
    {
        var rt = Runtime;
        if (rt.InputSource is AutoplayInput existing) input = existing;
        else
        {
            input = new AutoplayInput(rt.InputSource);
            rt.InputSource = input;
        }
    }

    protected override void OnDestroy()
    {
        var rt = Runtime;
        if (rt.InputSource == input) rt.InputSource = input.Inner;
    }

    protected override void Update()
    {
        var manager = GameManager.instance;
        if (manager == null) return;
        if (manager.gameState != GameState.game)
        {
            step = Step.Idle;
            quietFrames = 0;
            idleSeconds += Time.UnscaledDeltaTime;
            if (idleSeconds >= restartDelay) StartNextGame();
            return;
        }
        idleSeconds = 0f;
        switch (step)
        {
            case Step.Idle: WaitForAim(); break;
            case Step.Dragging: Drag(); break;
            case Step.Releasing: Release(); break;
            case Step.Flying: WaitForTurnEnd(); break;
        }
    }

    private void StartNextGame()
    {
        idleSeconds = 0f;
        gamesStarted++;
        GameManager.instance.StartGame();
    }

    private void WaitForAim()
    {
        bool quiet = BallsContainer.instance.childCount() == 0 && !ShootHandler.instance.isShooting
            && !RowsManager.instance.isScrollingRows;
        quietFrames = quiet ? quietFrames + 1 : 0;
        if (quietFrames < settleFrames) return;
        quietFrames = 0;

        float aim = planner.Choose(Random, ShootHandler.instance.ammos);
        // Moving the finger right turns the aim left.
        float sideways = aim / Pointer.instance.rotationSensibility;
        Vector2 screen = Runtime.ScreenSize;
        start = new Vector2(screen.X * 0.5f - sideways * 0.5f, screen.Y * 0.6f);
        end = start + new Vector2(sideways, -dragDown);
        input.Queue(TouchPhase.Down, start);
        frame = 0;
        step = Step.Dragging;
    }

    private void Drag()
    {
        frame++;
        float t = Math.Min(1f, frame / (float)dragFrames);
        input.Queue(TouchPhase.Move, Vector2.Lerp(start, end, t));
        if (t >= 1f) step = Step.Releasing;
    }

    private void Release()
    {
        input.Queue(TouchPhase.Up, end);
        frame = 0;
        step = Step.Flying;
    }

    private void WaitForTurnEnd()
    {
        frame++;
        bool inPlay = BallsContainer.instance.childCount() > 0 || ShootHandler.instance.isShooting;
        // Once the balls are back (or when a release fired nothing) the next aim can begin.
        if (!inPlay && frame > 3) step = Step.Idle;
    }
}
