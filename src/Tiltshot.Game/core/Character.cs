using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The figure beside the launch point; it hides and shows the waiting ball.</summary>
public sealed class Character : Component
{
    public static Character instance = null!;

    public Vector3 originalPosition;

    protected override void Awake()
    {
        instance = this;
        originalPosition = Transform.Position;
    }

    // Follows the launch point sideways.
    protected override void Update()
    {
        var pointer = Pointer.instance;
        if (pointer == null) return;
        Transform.Position = new Vector3(pointer.Transform.Position.X, originalPosition.Y, originalPosition.Z);
    }

    public void HideBallSprite() => MainBall.instance.SceneObject.SetActive(false);

    public void ShowBallSprite() => MainBall.instance.SceneObject.SetActive(true);
}
