using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The extra-ball pickup: the first ball through it adds one ball to every later volley.</summary>
public sealed class PlusBonus : Component
{
    public RowObject rowObject = null!;

    protected override void Start() => rowObject = GetComponent<RowObject>()!;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        // Two balls entering in the same step must not both collect it.
        if (IsDestroyed) return;
        if (!Ball.IsBallCollider(other)) return;
        ShootHandler.instance.ammos += 1;
        InstantiatePlusOneText();
        rowObject.DestroySelf();
        SoundsManager.instance.PlayPlusOneAudio();
    }

    /// <summary>The "BallPlus1" text at the pickup's position, with no rotation.</summary>
    public void InstantiatePlusOneText() => EffectPool.instance.Take("BallPlus1", Transform.Position);
}
