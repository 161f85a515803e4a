using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The root of a screen of UI, drawn over the world in screen space. Its units are those of the
/// reference resolution, scaled to fit the screen, so a layout looks the same at any size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>Canvases are drawn in increasing order; higher ones are on top and take touches first.</summary>
    public int sortingOrder;
    /// <summary>The button the keyboard's focus starts on when this screen comes up; the first in reading order when null.</summary>
    public Button? firstFocus;
    /// <summary>While this screen is on top, Left and Right are the game's (they aim, browse); the focus leaves them.</summary>
    public bool leftRightForGame;
    /// <summary>No focus on this screen until Tab: Enter and Space are the game's until then.</summary>
    public bool focusOnTabOnly;
    /// <summary>A screen: shown, it goes on the screen stack, holds the game and takes the input while on top (see <see cref="ScreenStack"/>).</summary>
    public bool isScreen;
    /// <summary>The screen is on its way out: it has left the stack, takes nothing and holds nothing.</summary>
    public bool leaving;

    protected internal override void OnEnable() => Runtime.Screens.Shown(this);

    protected internal override void OnDisable()
    {
        leaving = false;
        Runtime.Screens.Hidden(this);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            Vector2 s = Runtime.ScreenSize;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            return MathF.Min(s.X / referenceResolution.X, s.Y / referenceResolution.Y);
        }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 size
    {
        get
        {
            float k = scaleFactor;
            return k <= 0 ? referenceResolution : Runtime.ScreenSize / k;
        }
    }

    /// <summary>A canvas point (units, origin at the canvas centre) to screen pixels (origin bottom left).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        Vector2 screen = Runtime.ScreenSize;
        return screen * 0.5f + p * scaleFactor;
    }

    /// <summary>Screen pixels (origin bottom left) to a canvas point (origin at the centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 px)
    {
        float k = scaleFactor;
        Vector2 screen = Runtime.ScreenSize;
        return k <= 0 ? Vector2.Zero : (px - screen * 0.5f) / k;
    }
}
