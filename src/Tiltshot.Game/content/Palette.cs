/*
 * Holds the shared colours as read-only values, so that screens and painted pictures match;
 * callers needing a see-through version derive it with WithAlpha. The tutorial and logo paint
 * these colours into their textures, so a change here alters those pictures too.
 */
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The screens' colours: a calm dark ground with a few saturated accents.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromBytes(0x0d, 0x10, 0x18);
    public static readonly Color Field = Color.FromBytes(0x14, 0x18, 0x24);
    public static readonly Color Panel = Color.FromBytes(0x1c, 0x21, 0x31);
    public static readonly Color PanelEdge = Color.FromBytes(0x2a, 0x31, 0x47);
    /// <summary>
    /// The one entry with a fourth byte: 0xd8 is 216 of 255, an alpha of about 0.85.
    /// </summary>
    public static readonly Color Dim = Color.FromBytes(0x06, 0x08, 0x0e, 0xd8);
    public static readonly Color Text = Color.FromBytes(0xec, 0xef, 0xf6);
    public static readonly Color Muted = Color.FromBytes(0x8b, 0x94, 0xab);
    public static readonly Color Teal = Color.FromBytes(0x22, 0xc5, 0x9e);
    public static readonly Color Orange = Color.FromBytes(0xff, 0x8c, 0x42);
    public static readonly Color Pink = Color.FromBytes(0xff, 0x4f, 0x7b);
    public static readonly Color Blue = Color.FromBytes(0x47, 0x9d, 0xff);
    public static readonly Color Violet = Color.FromBytes(0x9b, 0x6b, 0xff);
    public static readonly Color Gold = Color.FromBytes(0xff, 0xd2, 0x3f);
}
