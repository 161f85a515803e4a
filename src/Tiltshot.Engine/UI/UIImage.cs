namespace Tiltshot.Engine;

/// <summary>A filled shape or a picture covering its UI rectangle.</summary>
public sealed class UIImage : Component
{
    public SpriteShape shape = SpriteShape.RoundedRectangle;
    public Color color = Color.White;
    /// <summary>Corner radius as a share of the shorter side (0..0.5).</summary>
    public float cornerRadius = 0.2f;
    public float ringWidth = 0.1f;
    public Texture? texture;
    /// <summary>Whether this image stops touches from reaching what lies below it.</summary>
    public bool raycastTarget = true;
}
