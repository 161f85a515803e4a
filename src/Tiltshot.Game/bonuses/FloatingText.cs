using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A pickup's small text that rises and fades, then goes. The wording and colour come from the
/// template it was made from. A text that has gone is kept by <see cref="EffectPool"/> and
/// shown again by the next pickup of its kind.
/// </summary>
public abstract class FloatingText : Component, IPooledEffect
{
    /// <summary>Seconds the text lives; given by the template.</summary>
    public float destroyTime = 1f;
    private readonly float fadeVelocity = 2f;
    /// <summary>World units per second.</summary>
    private readonly float moveUpVelocity = 0.5f;
    public TextLabel textMesh = null!;

    /// <summary>The template's name, for the pool.</summary>
    protected abstract string Kind { get; }
    private Color startColor;
    private Color fadeTarget;
    private bool fading;
    private double bornAt;
    // Rise and fade at the end of every frame until the text's time is up, whether or not the
    // fade has finished.
    private readonly StepWhile<FloatingText> life;

    protected FloatingText() => life = new StepWhile<FloatingText>(this, static t => t.Live(), WaitForEndOfFrame.Instance);

    protected override void Awake()
    {
        textMesh = GetComponent<TextLabel>()!;
        startColor = textMesh.color;
    }

    protected override void Start() => Begin();

    public void OnShownAgain() => Begin();

    /// <summary>Starts the text's life where it stands: under the effects container, rising and fading.</summary>
    internal void Begin()
    {
        // Under the effects container so that a new game sweeps it away.
        SceneObject.SetParent(GraphicEffectsContainer.instance.SceneObject, keepWorldPosition: true);
        textMesh.color = startColor;
        fadeTarget = startColor.WithAlpha(0f);
        fading = true;
        bornAt = Time.TimeAsDouble;
        RunRoutine(life.Begin());
    }

    /// <summary>One step of the rise: up by frame time × moveUpVelocity, at depth 0.</summary>
    public void MoveUpAnimation()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + Time.DeltaTime * moveUpVelocity, 0f);
    }

    /// <summary>One step of the fade towards the start colour with alpha 0; it stops once there.</summary>
    public void FadeOutAnimation()
    {
        if (!fading) return;
        if (textMesh.color == fadeTarget)
        {
            fading = false;
            return;
        }
        textMesh.color = Color.Lerp(textMesh.color, fadeTarget, Time.DeltaTime * fadeVelocity);
    }

    private void End() => EffectPool.Release(SceneObject, Kind);

    private bool Live()
    {
        if (Time.TimeAsDouble - bornAt >= destroyTime)
        {
            End();
            return false;
        }
        MoveUpAnimation();
        FadeOutAnimation();
        return true;
    }
}
