namespace Tiltshot.Desktop;

/// <summary>
/// A rectangle on the desktop in window units (the units raylib places and sizes windows in),
/// x to the right and y down from the primary monitor's top left: a monitor, or a window's inside.
/// </summary>
internal readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The area this has in common with the other rectangle (0 when they do not meet).</summary>
    public long OverlapArea(WindowRect other)
    {
        long w = Math.Min(Right, other.Right) - (long)Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - (long)Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public bool Contains(double x, double y) => x >= X && x < Right && y >= Y && y < Bottom;

    public override string ToString() => $"{Width} × {Height} at ({X}, {Y})";
}
