using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The ball counter beside the launch point, "x" and a number: the balls while aiming, counting
/// down while firing; it folds away after the last ball and unfolds when every ball is back.
/// It sits on the ball's right, or on its left while the ball is in the right half of the
/// playfield, so that it never runs past the wall.
/// </summary>
public sealed class AvailableBallsText : Component
{
    public static AvailableBallsText instance = null!;

    public TextLabel text = null!;
    public Vector2 originalScale;
    public bool isHidden;
    public string textToShow = "";
    public float animationVelocity = 0.4f;

    private ScaleTween motion = null!;
    private bool unfoldWaiting;
    private readonly StepWhile<AvailableBallsText> unfold;
    // The number the label shows; its texts are rebuilt only when it changes.
    private int shownNumber = int.MinValue;
    private string shownText = "";
    // Distance from the ball to the label's near edge, taken from the scene's placement.
    private float sideOffset;

    public AvailableBallsText() => unfold = new StepWhile<AvailableBallsText>(this, static c => c.UnfoldOnceBack(), WaitForEndOfFrame.Instance);

    protected override void Awake()
    {
        instance = this;
        text = GetComponent<TextLabel>()!;
        var s = Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
        sideOffset = MathF.Abs(Transform.LocalPosition.X);
        motion = new ScaleTween(Transform, Time);
    }

    protected override void OnEnable()
    {
        // The unfold sets the target before the motion steps in the same frame end.
        RunRoutine(unfold.Begin());
        RunRoutine(motion);
    }

    protected override void Update()
    {
        var shooter = ShootHandler.instance;
        if (shooter.isShooting)
        {
            SetNumber(shooter.ballsToShoot);
            if (!isHidden && shooter.ballsToShoot == 0) Hide();
        }
        else if (!isHidden)
        {
            SetNumber(shooter.ammos);
        }
        text.text = shownText;
        PlaceBesideBall();
    }

    private void PlaceBesideBall()
    {
        var pointer = Pointer.instance;
        var bounds = GameBounds.instance;
        if (pointer == null || bounds == null) return;
        float centre = bounds.topLeftCorner().X + bounds.GetWidth() * 0.5f;
        bool onLeft = pointer.Transform.Position.X > centre;
        text.alignment = onLeft ? TextAlignment.Right : TextAlignment.Left;
        var local = Transform.LocalPosition;
        float x = onLeft ? -sideOffset : sideOffset;
        if (local.X != x) Transform.LocalPosition = new Vector3(x, local.Y, local.Z);
    }

    private void SetNumber(int n)
    {
        if (n == shownNumber) return;
        shownNumber = n;
        textToShow = NumberText.Of(n);
        shownText = BallCountText.Of(n);
    }

    /// <summary>Folds the label and unfolds it again once every ball is back.</summary>
    public void Hide()
    {
        HideEffect();
        ShowEffect();
    }

    public void Show() => ShowEffect();

    /// <summary>Folds the label vertically to a line at animationVelocity, keeping its width.</summary>
    public void HideEffect()
    {
        isHidden = true;
        motion.To(new Vector2(originalScale.X, 0f), animationVelocity);
    }

    /// <summary>Once the balls container is empty: unhides and unfolds to full size.</summary>
    public void ShowEffect() => unfoldWaiting = true;

    // Waits, at the end of each frame, for the balls to be back before unfolding. The unfold
    // replaces a fold still under way, which would otherwise pull against it for ever.
    private bool UnfoldOnceBack()
    {
        if (!unfoldWaiting || BallsContainer.instance.childCount() > 0) return true;
        unfoldWaiting = false;
        isHidden = false;
        motion.To(originalScale, animationVelocity);
        return true;
    }
}
