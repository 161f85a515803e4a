namespace Tiltshot.Engine;

/// <summary>Text drawn in the world, centred vertically on its object.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    /// <summary>Line height in world units before the object's scale.</summary>
    public float fontSize = 0.5f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public int sortingOrder;
}
