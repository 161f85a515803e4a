using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>An on/off button of the options screen: its colour when on, a plain plate when off, and the word for the state.</summary>
public sealed class ToggleLook : Component
{
    public UIImage? face;
    public UIText? caption;
    public Color onColor = Color.White, offColor = Color.White;
    public Color onText = Color.Black, offText = Color.White;

    public void Show(bool on)
    {
        if (face != null) face.color = on ? onColor : offColor;
        if (caption == null) return;
        caption.color = on ? onText : offText;
        string text = on ? "ON" : "OFF";
        if (caption.text != text) caption.text = text;
    }
}
