using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The fast-forward button of the in-game bar: it comes up once a turn has run for
/// <see cref="secondsBeforeOffer"/> seconds of game time, and a press runs the rest of the turn
/// at <see cref="fastTimeScale"/> (a second press goes back to normal speed); the F key presses it. When the turn ends
/// (its last ball home, or the game over) time runs at 1 again and the button goes. A screen over
/// the game holds its time whatever the speed, and the turn goes on at that speed afterwards.
/// </summary>
public sealed class FastForward : Component
{
    public static FastForward? instance;

    /// <summary>Seconds of game time of a turn before the button comes up.</summary>
    public float secondsBeforeOffer = 8f;
    /// <summary>The time scale of a fast-forwarded turn.</summary>
    public float fastTimeScale = 2f;
    /// <summary>Seconds of game time since the current turn's volley began; 0 between turns.</summary>
    public float turnSeconds;
    /// <summary>True while the current turn runs fast.</summary>
    public bool isFast;
    /// <summary>The button; shown only while it is offered.</summary>
    public Button? button;
    /// <summary>The button's face colours, at normal speed and while fast.</summary>
    public Color normalColor = Color.White, fastColor = Color.White;
    /// <summary>
    /// The button's place in its corner (canvas units), its x in the world, and how close (world
    /// units) the launch point may come to that x before the button moves to the other corner,
    /// so it never covers the ball waiting there.
    /// </summary>
    public Vector2 corner;
    public float cornerWorldX, clearance;

    private FastForwardStats stats = null!;

    protected override void Awake()
    {
        instance = this;
        stats = FastForwardStats.Of(Runtime);
        if (button != null) button.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The speed play runs at now: fast while a fast-forwarded turn of a running game is on, else 1.</summary>
    public static float PlaySpeed =>
        instance is { isFast: true } ff && GameManager.instance?.gameState == GameState.game ? ff.fastTimeScale : 1f;

    /// <summary>A volley is being fired or balls are in play in a running game.</summary>
    public bool InTurn =>
        GameManager.instance.gameState == GameState.game
        && (BallsContainer.instance.childCount() > 0 || ShootHandler.instance.isShooting);

    protected override void Update()
    {
        if (!InTurn)
        {
            EndTurn();
            return;
        }
        turnSeconds += Time.DeltaTime;
        if (turnSeconds >= secondsBeforeOffer && button != null && !button.SceneObject.ActiveSelf) Offer();
        if (button != null && button.SceneObject.ActiveSelf) KeepOffTheBall();
        // The desktop's key for the button, while it is up and time runs.
        if (Input.GetKeyDown(Key.F) && button is { IsUsable: true }) OnFastForwardButtonClick();
    }

    private void Offer()
    {
        var face = button!.image;
        if (face != null) face.color = isFast ? fastColor : normalColor;
        button.interactable = true;
        button.SceneObject.SetActive(true);
    }

    // The launch point slides to where the first ball came back: the button takes the corner away from it.
    private void KeepOffTheBall()
    {
        var rect = button!.GetComponent<RectTransform>();
        var pointer = Pointer.instance;
        if (rect == null || pointer == null || clearance <= 0f) return;
        bool mirrored = MathF.Abs(pointer.Transform.Position.X - cornerWorldX) < clearance;
        var at = mirrored ? new Vector2(-corner.X, corner.Y) : corner;
        if (rect.anchoredPosition != at) rect.anchoredPosition = at;
    }

    private void EndTurn()
    {
        turnSeconds = 0f;
        if (isFast)
        {
            isFast = false;
            Time.TimeScale = 1f;
        }
        if (button != null && button.SceneObject.ActiveSelf) button.SceneObject.SetActive(false);
    }

    /// <summary>Runs the rest of the turn fast, or, when it already runs fast, at normal speed again.</summary>
    public void OnFastForwardButtonClick()
    {
        // Under a screen the game waits; its speed is not to be changed from there.
        if (!InTurn || Runtime.Screens.HoldsGame) return;
        isFast = !isFast;
        if (isFast) stats.fastTurns++;
        Time.TimeScale = isFast ? fastTimeScale : 1f;
        var face = button?.image;
        if (face != null) face.color = isFast ? fastColor : normalColor;
    }
}
