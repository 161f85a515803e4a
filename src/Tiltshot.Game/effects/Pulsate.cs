namespace Tiltshot.Game;

/// <summary>Grows and shrinks the piece between its full size and a larger size for as long as it runs.</summary>
public class Pulsate : Dilatation
{
    public Pulsate() : base(velocity: 0.4f, offset: 0.08f) { }

    protected override void OnEnable() => isFinished = true;

    // With reduced motion the piece rests at its full size.
    protected override void Update()
    {
        if (!GameOptions.ReducedMotion)
        {
            base.Update();
            return;
        }
        if (isExecuting) Transform.LocalScale = finalSize;
    }

    // The scale is not set back: a new start pulses on from where the last one stopped.
    protected override void BackToFullSize() => reachedMaxDilatation = false;
}
