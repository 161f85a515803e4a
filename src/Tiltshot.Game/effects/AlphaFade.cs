using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The body of <see cref="FadeIn"/> and <see cref="FadeOut"/>: the piece's alpha moves linearly,
/// on the screens' clock, from where a reset puts it to where the fade ends.
/// </summary>
public abstract class AlphaFade : GUIEffect
{
    /// <summary>Alpha units per second.</summary>
    public float animationVelocity = 2f;
    /// <summary>The alpha found on the piece at creation.</summary>
    public float originalAlpha;

    private ElementAlpha? alphaHandle;

    protected ElementAlpha Alpha => alphaHandle ??= FindAlpha();

    /// <summary>The alpha a reset puts back.</summary>
    protected abstract float From { get; }

    /// <summary>The alpha the fade ends at.</summary>
    protected abstract float To { get; }

    protected override void Awake()
    {
        originalAlpha = Alpha.alpha;
    }

    protected override void Start() => reset();

    public override void reset()
    {
        Alpha.alpha = From;
        isExecuting = false;
        isFinished = false;
    }

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        isExecuting = true;
        isFinished = false;
    }

    public override void EffectUpdate()
    {
        float to = To;
        Alpha.alpha = Mathf.MoveTowards(Alpha.alpha, to, animationVelocity * Time.ScreenDeltaTime);
        if (Alpha.alpha == to) isExecuting = false;
    }
}
