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
        var parent = other.SceneObject.Parent;
        if (parent == null || !parent.CompareTag("Ball")) return;
        ScoreHandler.instance.increaseSpecialPoints(1);
        InstantiatePlusOneText();
        rowObject.DestroySelf();
        SoundsManager.instance.PlayCoinAudio();
    }

    public void InstantiatePlusOneText()
    {
        var template = Runtime.Templates.Load("CoinPlus1");
        if (template != null) Instantiate(template, Transform.Position, 0f);
    }
}
