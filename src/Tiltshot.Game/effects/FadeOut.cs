namespace Tiltshot.Game;

/// <summary>Fades the piece from the alpha it was built with down to transparent, linearly on the screens' clock.</summary>
public class FadeOut : AlphaFade
{
    protected override float From => originalAlpha;
    protected override float To => 0f;
}
