using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The largest area of a fixed shape (9:16 for the playfield) centred in a window, with bars on
/// the two sides that are too long. All values are whole pixels of the window's drawing surface,
/// with the origin at the top left as windows count them.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int PlayfieldAspectWidth = 9;
    public const int PlayfieldAspectHeight = 16;

    /// <summary>The playfield area of a window; never smaller than one pixel.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight) =>
        Fit(windowWidth, windowHeight, PlayfieldAspectWidth, PlayfieldAspectHeight);

    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth, int aspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        // Compare in 64 bits: a 16k screen times 16 still fits, but be safe with odd sizes.
        if ((long)windowWidth * aspectHeight > (long)windowHeight * aspectWidth)
        {
            // Wider than the shape: bars left and right.
            h = windowHeight;
            w = (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight, MidpointRounding.AwayFromZero);
        }
        else
        {
            // Taller (or exact): bars above and below.
            w = windowWidth;
            h = (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth, MidpointRounding.AwayFromZero);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>Whether a window point (top-left origin, y down) lies on the area rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>A window point (top-left origin, y down) to the engine's screen (area pixels, bottom-left origin, y up).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>The engine's screen point back to the window.</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X + X, Y + Height - screen.Y);
}
