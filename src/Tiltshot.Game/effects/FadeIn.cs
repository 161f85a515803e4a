namespace Tiltshot.Game;

/// <summary>Fades the piece from transparent up to the alpha it was built with, linearly on the screens' clock.</summary>
public class FadeIn : AlphaFade
{
    protected override float From => 0f;
    protected override float To => originalAlpha;

    // Shown again, it starts transparent until its fade starts.
    protected override void OnEnable()
    {
        Alpha.alpha = 0f;
    }
}
