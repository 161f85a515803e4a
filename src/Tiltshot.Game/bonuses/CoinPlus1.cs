namespace Tiltshot.Game;

/// <summary>The rising "+1" of a collected coin.</summary>
public sealed class CoinPlus1 : FloatingText
{
    protected override string Kind => "CoinPlus1";
}
