using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Fades the piece from the alpha it was built with down to transparent, linearly on the screens' clock.</summary>
public class FadeOut : GUIEffect
{
    /// <summary>Alpha units per second.</summary>
    public float animationVelocity = 2f;
    /// <summary>The alpha found on the piece at creation.</summary>
    public float originalAlpha;

    private ElementAlpha? alphaHandle;

    private ElementAlpha Alpha => alphaHandle ??= FindAlpha();

    protected override void Awake()
    {
        originalAlpha = Alpha.alpha;
    }

    protected override void Start() => reset();

    public override void reset()
    {
        Alpha.alpha = originalAlpha;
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
        Alpha.alpha = Mathf.MoveTowards(Alpha.alpha, 0f, animationVelocity * Time.ScreenDeltaTime);
        if (Alpha.alpha == 0f) isExecuting = false;
    }
}
