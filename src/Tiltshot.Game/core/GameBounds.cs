using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Knows the playfield walls and derives the inner width and the inner top-left corner from
/// them, afresh on every call, so a moved or resized wall counts at once.
/// </summary>
public sealed class GameBounds : Component
{
    public static GameBounds instance = null!;

    public SceneObject? bottomBound;
    public SceneObject? uppderBound;
    public SceneObject? rightBound;
    public SceneObject? leftBound;

    protected override void Awake() => instance = this;

    public Bounds2D leftBoundSize() => BoxBounds(leftBound);
    public Bounds2D rightBoundSize() => BoxBounds(rightBound);
    public Bounds2D upperBoundSize() => BoxBounds(uppderBound);

    /// <summary>Distance between the inner faces of the side walls (their colliders centred on their objects).</summary>
    public float GetWidth()
    {
        InnerFaces(out float left, out float right);
        return MathF.Abs(right - left);
    }

    /// <summary>The inner face of the left wall and the lower face of the upper wall.</summary>
    public Vector2 topLeftCorner()
    {
        InnerFaces(out float left, out _);
        return new Vector2(left, Y(uppderBound) - upperBoundSize().Size.Y * 0.5f);
    }

    // The faces the side walls turn to each other, whichever of the two a scene put on the left.
    private void InnerFaces(out float left, out float right)
    {
        float lx = X(leftBound), lw = leftBoundSize().Size.X;
        float rx = X(rightBound), rw = rightBoundSize().Size.X;
        if (lx > rx) (lx, lw, rx, rw) = (rx, rw, lx, lw);
        left = lx + lw * 0.5f;
        right = rx - rw * 0.5f;
    }

    private static float X(SceneObject? wall) => wall?.Transform.Position.X ?? 0f;
    private static float Y(SceneObject? wall) => wall?.Transform.Position.Y ?? 0f;

    // Walls already reported: the bounds are read per row and per cell, the warning is worth one line.
    private readonly List<SceneObject?> reported = new(4);

    private Bounds2D BoxBounds(SceneObject? wall)
    {
        var box = wall?.GetComponent<BoxCollider2D>();
        if (box != null) return box.bounds;
        if (!reported.Contains(wall))
        {
            reported.Add(wall);
            Log.Warning($"The playfield wall {wall?.Name ?? "(none)"} has no box collider; its face is taken at its centre.");
        }
        return default;
    }
}
