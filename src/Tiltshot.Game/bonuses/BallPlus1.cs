namespace Tiltshot.Game;

/// <summary>The rising "+1" of a collected extra ball.</summary>
public sealed class BallPlus1 : FloatingText
{
    protected override string Kind => "BallPlus1";
}
