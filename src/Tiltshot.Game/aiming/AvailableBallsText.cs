using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The ball counter beside the launch point, "x" and a number: the balls while aiming, counting
/// down while firing; it folds away after the last ball and unfolds when every ball is back.
/// </summary>
public sealed class AvailableBallsText : Component
{
    public static AvailableBallsText instance = null!;

    public TextLabel text = null!;
    public Vector2 originalScale;
    public bool isHidden;
    public string textToShow = "";
    public float animationVelocity = 0.4f;

    private Routine? fold;
    // The number the label shows; its texts are rebuilt only when it changes.
    private int shownNumber = int.MinValue;
    private string shownText = "";

    protected override void Awake()
    {
        instance = this;
        text = GetComponent<TextLabel>()!;
        var s = Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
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
    }

    private void SetNumber(int n)
    {
        if (n == shownNumber) return;
        shownNumber = n;
        textToShow = NumberText.Of(n);
        shownText = NumberText.TimesOf(n);
    }

    public void Hide()
    {
        fold = StartRoutine(HideEffect());
        StartRoutine(ShowEffect());
    }

    public void Show() => StartRoutine(ShowEffect());

    public IEnumerator HideEffect()
    {
        isHidden = true;
        var target = new Vector2(originalScale.X, 0f);
        while (true)
        {
            var s = Transform.LocalScale;
            var xy = new Vector2(s.X, s.Y);
            if (Mathf.Approximately(xy, target)) yield break;
            xy = Mathf.MoveTowards(xy, target, animationVelocity * Time.DeltaTime);
            Transform.LocalScale = new Vector3(xy.X, xy.Y, 0f);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public IEnumerator ShowEffect()
    {
        while (BallsContainer.instance.childCount() > 0) yield return WaitForEndOfFrame.Instance;
        isHidden = false;
        // A fold still running when the balls are back would pull against the unfold forever.
        StopRoutine(fold);
        fold = null;
        while (true)
        {
            var s = Transform.LocalScale;
            var xy = new Vector2(s.X, s.Y);
            if (Mathf.Approximately(xy, originalScale)) yield break;
            xy = Mathf.MoveTowards(xy, originalScale, animationVelocity * Time.DeltaTime);
            Transform.LocalScale = new Vector3(xy.X, xy.Y, 0f);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
