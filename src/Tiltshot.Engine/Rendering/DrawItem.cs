using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// One step of a frame's drawing, with everything the backend needs and nothing it has to decide:
/// positions and sizes in pixels of the surface drawn (origin top left, y down), rotations in
/// degrees counter-clockwise, and the final colour (tint, group alpha and dimming applied).
/// </summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public SpriteShape Shape;
    public TextAlignment Alignment;
    public VerticalAlignment VerticalAlignment;
    /// <summary>View: fill the rectangle first. UI text: break lines at spaces to fit the width.</summary>
    public bool Clear, WordWrap;
    /// <summary>The camera, sprite, label, image or text this item comes from.</summary>
    public object? Source;
    public Texture? Texture;
    public string? Text;
    /// <summary>Centre of the shape, the view or the text box; the anchor of a world text; a line's start.</summary>
    public Vector2 Center;
    /// <summary>Width and height (negative mirrors a picture); a text box's size; a line's width in X.</summary>
    public Vector2 Size;
    /// <summary>A line's end.</summary>
    public Vector2 End;
    public float Rotation;
    /// <summary>Line height of a text, in pixels.</summary>
    public float FontSize;
    /// <summary>Corner radius of a rounded rectangle and line width of a ring, as shares of the shape.</summary>
    public float CornerRadius, RingWidth;
    public Color Color;
}
