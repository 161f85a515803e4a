using System.Numerics;

namespace Tiltshot.Game;

/// <summary>Grows the piece from nothing to a little more than its full size, then back to its full size.</summary>
public class Enlarge : Dilatation
{
    public Enlarge() : base(velocity: 4f, offset: 0.2f) { }

    protected override void OnEnable() => Transform.LocalScale = Vector3.Zero;

    protected override void StartExecuting()
    {
        Transform.LocalScale = Vector3.Zero;
        base.StartExecuting();
    }

    protected override void BackToFullSize()
    {
        isExecuting = false;
        isFinished = true;
    }
}
