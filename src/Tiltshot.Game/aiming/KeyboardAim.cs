using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Aiming without a mouse. Left and Right (a pad's d-pad, or its stick by how far it leans) turn
/// the launch point at a steady rate while held (Shift or a shoulder button for a finer one),
/// within the same limits as a drag; Space or Enter (a pad's South button) fires the volley at
/// the aim shown. The aim comes up with the first key of a turn where the last volley went
/// (straight up at a game's first turn), so a turn that keeps the aim is one press. The arrow and
/// the guide line show as for a downward drag. A drag takes over from the keys, and the aim ends
/// with the volley. Like the drag, the keys are read only while a game runs and no ball is in flight.
/// </summary>
public sealed class KeyboardAim : Component
{
    public static KeyboardAim instance = null!;

    /// <summary>Degrees per second of game time the aim turns while Left or Right is held.</summary>
    public float turnSpeed = 50f;
    /// <summary>Share of <see cref="turnSpeed"/> while Shift is held too.</summary>
    public float fineShare = 0.25f;
    /// <summary>The drag length in pixels the guide line is drawn for while the keys aim.</summary>
    public float guideDragPixels = 250f;
    /// <summary>True from the first aiming key of a turn until the volley, a drag or a new game.</summary>
    public bool isAiming;
    /// <summary>Fire was pressed this frame while the keys aim.</summary>
    public bool firePressed;
    /// <summary>Degrees the aim is to turn this frame (counter-clockwise positive), before the limits.</summary>
    public float turnThisFrame;

    /// <summary>The keys took up the aim this frame: it starts from <see cref="StartAngle"/>.</summary>
    public bool BeganThisFrame { get; private set; }
    /// <summary>Where the keys' aim starts: the last volley's direction in this game, in degrees.</summary>
    public float StartAngle { get; private set; }

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        firePressed = false;
        turnThisFrame = 0f;
        BeganThisFrame = false;
        // Outside a game the keys' aim is frozen as it was, as the drag's is.
        if (GameManager.instance.gameState != GameState.game) return;
        if (BallsContainer.instance.childCount() > 0 || DragHandler.instance.isDragging)
        {
            isAiming = false;
            return;
        }
        var input = Input;
        // A pad aims the same way: its d-pad as the arrows, its stick by how far it leans, a
        // shoulder button as Shift, its South button as Space.
        bool left = input.GetKey(Key.Left) || input.GetPadButton(PadButton.DpadLeft);
        bool right = input.GetKey(Key.Right) || input.GetPadButton(PadButton.DpadRight);
        bool fire = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetPadButtonDown(PadButton.South);
        float lean = left == right ? -input.PadStick.X : left ? 1f : -1f;
        if (!isAiming && (lean != 0f || fire))
        {
            isAiming = true;
            BeganThisFrame = true;
            StartAngle = ShootHandler.instance.LastVolleyDirection;
        }
        firePressed = fire;
        if (lean == 0f) return;
        bool fine = input.GetKey(Key.Shift) || input.GetPadButton(PadButton.LeftShoulder) || input.GetPadButton(PadButton.RightShoulder);
        float speed = fine ? turnSpeed * fineShare : turnSpeed;
        turnThisFrame = lean * speed * Time.DeltaTime;
    }

    /// <summary>Stops aiming, as a new game does.</summary>
    public void Reset()
    {
        isAiming = false;
        firePressed = false;
        turnThisFrame = 0f;
        BeganThisFrame = false;
    }
}
