using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The ball waiting at the launch point; its object holds the ball template "Ball".</summary>
public sealed class MainBall : Component
{
    public static MainBall instance = null!;

    protected override void Awake() => instance = this;

    /// <summary>Shows the waiting ball, and with it the template below it.</summary>
    public void Reset() => SceneObject.SetActive(true);
}
