using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The two colours a brick blends between as its life falls.</summary>
public sealed class ColorsManager : Component
{
    public static ColorsManager instance = null!;

    public Color brickColorOnMaxLife = Color.White;
    public Color brickColorOnMinLife = Color.White;

    protected override void Awake() => instance = this;
}
