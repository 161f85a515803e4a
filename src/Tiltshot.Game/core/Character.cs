using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The figure beside the launch point; it hides and shows the waiting ball.</summary>
public sealed class Character : Component
{
    public static Character instance = null!;

    public Vector3 originalPosition;
    /// <summary>The drawn figure, a child; kept inside the playfield's side walls when the launch point is at one.</summary>
    public Transform? figure;
    /// <summary>Half the figure's width, world units.</summary>
    public float figureHalfWidth;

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
        float x = pointer.Transform.Position.X;
        Transform.Position = new Vector3(x, originalPosition.Y, originalPosition.Z);
        KeepFigureInside(x);
    }

    // The figure is wider than the ball, so at a wall it would hang over the edge of the field.
    private void KeepFigureInside(float x)
    {
        if (figure == null) return;
        var bounds = GameBounds.instance;
        if (bounds == null) return;
        float left = bounds.topLeftCorner().X + figureHalfWidth;
        float right = left + bounds.GetWidth() - 2f * figureHalfWidth;
        float inside = left <= right ? Math.Clamp(x, left, right) : x;
        figure.LocalPosition = new Vector3(inside - x, 0f, 0f);
    }

    public void HideBallSprite() => MainBall.instance.SceneObject.SetActive(false);

    public void ShowBallSprite() => MainBall.instance.SceneObject.SetActive(true);
}
