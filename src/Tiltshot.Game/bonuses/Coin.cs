using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The coin pickup: the first ball through it adds one coin to the balance.</summary>
public sealed class Coin : Component
{
    public RowObject rowObject = null!;

    protected override void Start() => rowObject = GetComponent<RowObject>()!;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsDestroyed) return;
        if (!Ball.IsBallCollider(other)) return;
        ScoreHandler.instance.increaseSpecialPoints(1);
        InstantiatePlusOneText();
        rowObject.DestroySelf();
        SoundsManager.instance.PlayCoinAudio();
    }

    /// <summary>The "CoinPlus1" text at the pickup's position, with no rotation.</summary>
    public void InstantiatePlusOneText() => EffectPool.instance.Take("CoinPlus1", Transform.Position);
}
