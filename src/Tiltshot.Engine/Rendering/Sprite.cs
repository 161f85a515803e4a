using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>Shapes of sprites and UI images. RoundedRing is the outline of a rounded rectangle, <c>ringWidth</c> of its shorter side thick.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Triangle, Ring, Texture, RoundedRing }

/// <summary>A shape or a picture drawn in the world at its object's transform.</summary>
public sealed class Sprite : Component
{
    public SpriteShape shape = SpriteShape.Rectangle;
    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 size = Vector2.One;
    public Color color = Color.White;
    /// <summary>Higher orders are drawn over lower ones.</summary>
    public int sortingOrder;
    /// <summary>Corner radius of a rounded rectangle, as a share of the shorter side (0..0.5).</summary>
    public float cornerRadius = 0.2f;
    /// <summary>Line width of a ring, as a share of the diameter.</summary>
    public float ringWidth = 0.15f;
    /// <summary>The picture for <see cref="SpriteShape.Texture"/>.</summary>
    public Texture? texture;

    /// <summary>The drawn bounds in the world (axis-aligned, after scale and rotation).</summary>
    public Bounds2D bounds
    {
        get
        {
            var t = Transform;
            Vector3 s = t.LossyScale;
            float hw = MathF.Abs(size.X * s.X) * 0.5f, hh = MathF.Abs(size.Y * s.Y) * 0.5f;
            float r = t.Rotation * Mathf.Deg2Rad;
            float c = MathF.Abs(MathF.Cos(r)), sn = MathF.Abs(MathF.Sin(r));
            var p = t.Position;
            return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(hw * c + hh * sn, hw * sn + hh * c));
        }
    }
}
