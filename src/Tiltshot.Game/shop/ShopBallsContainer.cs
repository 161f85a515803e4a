using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The parent of every shop item, in catalogue order; the carousel moves it.</summary>
public sealed class ShopBallsContainer : Component
{
    public static ShopBallsContainer instance = null!;

    protected override void Awake() => instance = this;
}
