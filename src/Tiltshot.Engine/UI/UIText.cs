namespace Tiltshot.Engine;

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>Text inside its UI rectangle.</summary>
public sealed class UIText : Component
{
    public string text = "";
    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 60f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    /// <summary>Whether the text stops touches; off, so captions over the playfield never swallow a drag.</summary>
    public bool raycastTarget;
    /// <summary>Breaks lines at spaces so they fit the rectangle's width.</summary>
    public bool wordWrap = true;
}
