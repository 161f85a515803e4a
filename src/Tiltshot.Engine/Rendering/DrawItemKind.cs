namespace Tiltshot.Engine;

/// <summary>What a <see cref="DrawItem"/> asks the backend to do.</summary>
public enum DrawItemKind : byte
{
    /// <summary>A camera's pass begins: clip to its rectangle, and fill it with the colour when <see cref="DrawItem.Clear"/> is set.</summary>
    View,
    /// <summary>The camera's pass ends: the clip is lifted.</summary>
    EndView,
    /// <summary>A sprite or a UI image: the shape (or picture) centred at the point, of the size, turned by the rotation.</summary>
    Shape,
    /// <summary>Text in the world: the block centred vertically on the point, aligned on it across, turned by the rotation.</summary>
    WorldText,
    /// <summary>Text inside a UI rectangle (centre and size), aligned in it, broken at spaces when it wraps.</summary>
    UIText,
    /// <summary>A straight line from <see cref="DrawItem.Center"/> to <see cref="DrawItem.End"/>, <see cref="DrawItem.Size"/>.X pixels wide.</summary>
    Line,
}
