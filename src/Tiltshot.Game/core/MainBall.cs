using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The ball waiting at the launch point; its object holds the ball template "Ball".</summary>
public sealed class MainBall : Component
{
    public static MainBall instance = null!;

    private Ball? template;

    protected override void Awake() => instance = this;

    protected override void Start() => template = SceneObject.FindChild("Ball", includeHidden: true)?.GetComponent<Ball>();

    // The waiting ball wears the chosen look from its next active frame on.
    protected override void Update() => template?.CheckLook();

    /// <summary>Shows the waiting ball, and with it the template below it.</summary>
    public void Reset() => SceneObject.SetActive(true);
}
