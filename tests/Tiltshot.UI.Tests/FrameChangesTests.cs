/*
 * Checks how FrameChanges sorts a new list of draw items into no change, one changed area or a
 * full redraw, measured against the list last passed to Keep. The theory builds the same small
 * menu twice, keeps the first, alters one thing in the second and holds the answer against the
 * table in Cases. The fact covers the life of the kept list: Forget drops it, and a new Keep
 * replaces it. The last theory stands apart and checks which renderer names count as software.
 */
using System.Numerics;
using Raylib_cs;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Color = Tiltshot.Engine.Color;

namespace Tiltshot.UI.Tests;

public class FrameChangesTests
{
    // Each item's bounds: its box, as the renderer's would be for an upright shape.
    private static Rectangle Box(in DrawItem it) =>
        it.Kind is DrawItemKind.Shape or DrawItemKind.UIText
            ? new Rectangle(it.Center.X - it.Size.X * 0.5f, it.Center.Y - it.Size.Y * 0.5f, it.Size.X, it.Size.Y)
            : default;

    private static DrawItem Shape(float x, float y, float side) => new()
    {
        Kind = DrawItemKind.Shape,
        Shape = SpriteShape.Circle,
        Center = new Vector2(x, y),
        Size = new Vector2(side, side),
        Color = new Color(1, 0, 0),
    };

    /// <summary>
    /// Cases picks items by their place in this array (0 view, 1 circle, 2 picture, 3 text), so a
    /// new order here needs new indexes there.
    /// </summary>
    private static DrawItem[] Menu(Texture picture) =>
    [
        new DrawItem { Kind = DrawItemKind.View, Center = new Vector2(270, 480), Size = new Vector2(540, 960), Clear = true },
        Shape(100, 100, 20),
        new DrawItem { Kind = DrawItemKind.Shape, Shape = SpriteShape.Texture, Texture = picture, Center = new Vector2(300, 300), Size = new Vector2(40, 40), Color = new Color(1, 1, 1) },
        new DrawItem { Kind = DrawItemKind.UIText, Text = "PLAY", Center = new Vector2(270, 700), Size = new Vector2(100, 30), FontSize = 20, Color = new Color(1, 1, 1) },
        new DrawItem { Kind = DrawItemKind.EndView },
    ];

    /// <summary>
    /// An area covers both the old and the new box. The circle of side 20 at (100, 100) spans 90 to
    /// 110; moved by 10 it spans 100 to 120, so the union starts at 90 and is 30 wide. A default
    /// rectangle, with zero width, stands for no change.
    /// </summary>
    public static TheoryData<string, int, Rectangle?> Cases => new()
    {
        // what changes, which item, and the area expected (null: the whole frame)
        { "nothing", -1, default(Rectangle) },
        { "a shape moves", 1, new Rectangle(90, 90, 30, 30) },
        { "a shape's colour", 1, new Rectangle(90, 90, 20, 20) },
        { "a picture's pixels", 2, new Rectangle(280, 280, 40, 40) },
        { "a text made again with the same words", 3, default(Rectangle) },
        { "a text's words", 3, new Rectangle(220, 685, 100, 30) },
        { "a view", 0, null },
        { "one item more", -1, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_frame_is_compared_with_the_kept_one(string change, int index, Rectangle? expected)
    {
        var picture = new Texture("spot", 4, 4);
        var changes = new FrameChanges();
        var first = Menu(picture);
        // Nothing has been kept yet, so there is nothing to compare with and the answer is Full.
        Assert.Equal(FrameChange.Full, changes.Compare(first, Box, out _));
        changes.Keep(first);

        var next = Menu(picture);
        switch (change)
        {
            case "a shape moves": next[index].Center += new Vector2(10, 10); break;
            case "a shape's colour": next[index].Color = new Color(0, 1, 0); break;
            // Both lists hold this same Texture object, so the change shows only if Keep noted the
            // version number itself.
            case "a picture's pixels": picture.Version++; break;
            // A new string object with equal characters: the words must be compared, not the
            // references.
            case "a text made again with the same words": next[index].Text = new string("PLAY".AsSpan()); break;
            // Size stays 100 by 30, so the area is the text's unchanged box, from (220, 685).
            case "a text's words": next[index].Text = "PLAY!"; break;
            case "a view": next[index].Color = new Color(0, 0, 1); break;
            case "one item more": next = [.. next, Shape(5, 5, 2)]; break;
        }
        var result = changes.Compare(next, Box, out var area);
        // The null case comes first because reading Value from an empty nullable would throw.
        if (expected == null) Assert.Equal(FrameChange.Full, result);
        else if (expected.Value.Width == 0) Assert.Equal(FrameChange.None, result);
        else
        {
            Assert.Equal(FrameChange.Area, result);
            Assert.Equal(expected.Value, area);
        }
    }

    [Fact]
    public void A_forgotten_frame_is_drawn_whole_and_a_kept_picture_version_is_the_one_drawn()
    {
        var picture = new Texture("spot", 4, 4);
        var changes = new FrameChanges();
        var items = Menu(picture);
        changes.Keep(items);
        changes.Forget();
        Assert.Equal(FrameChange.Full, changes.Compare(items, Box, out _));

        changes.Keep(items);
        picture.Version++;
        // The list is the very one that was kept; only the picture's version differs from the one
        // noted.
        Assert.Equal(FrameChange.Area, changes.Compare(items, Box, out _));
        changes.Keep(items);
        Assert.Equal(FrameChange.None, changes.Compare(items, Box, out _));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Only_software_renderers_keep_their_picture(string renderer, bool software) =>
        Assert.Equal(software, OpenGlInfo.IsSoftware(renderer));
}
