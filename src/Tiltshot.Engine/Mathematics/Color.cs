/*
 * Holds a colour as four floats, with blending, scaling and comparison by value. The constructor
 * and the multiplications store their results unclamped, so keeping channels in range is up to the
 * caller. Equals and both comparison operators share the tolerance of the == operator.
 */
namespace Tiltshot.Engine;

/// <summary>An RGBA colour with channels in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);

    /// <summary>From 8-bit channels, e.g. FromBytes(0x2e, 0x34, 0x40).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Blend clamped to t in [0, 1].</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // Without the clamp a t of 1.5 would run past the end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    /// <summary>Equal when the squared distance over the four channels is below 1e-10.</summary>
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        // One 8-bit step in one channel, 1/255 or about 0.0039, squares to about 0.000015, far
        // above the limit, so neighbouring byte colours stay different.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public static bool operator !=(Color x, Color y) => !(x == y);
    /// <summary>
    /// Alpha is scaled along with the other channels; WithAlpha changes alpha alone.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public bool Equals(Color other) => this == other;
    public override bool Equals(object? obj) => obj is Color c && this == c;
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
