using Tiltshot.Engine;
using static Tiltshot.Game.IconPainter;

namespace Tiltshot.Game;

/// <summary>
/// The game's own icon, for the window and the desktop's menus: the first look's ball rising
/// under two bricks of the playfield's colours, on the screens' panel. Bold enough to read at
/// 16 pixels.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes a desktop asks for, in pixels on a side.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The icon painted at this many pixels on a side.</summary>
    public static Texture Paint(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon has at least one pixel on a side.");
        var ball = BallLooks.PictureOf(BallLooks.Catalogue[0]);
        return new IconPainter(size)
            .Fill(Box(0.5f, 0.5f, 0.48f, 0.48f, 0.14f), Palette.Panel)
            .Fill(Box(0.29f, 0.3f, 0.19f, 0.13f, 0.05f), GameLayout.BrickMaxLife)
            .Fill(Box(0.71f, 0.3f, 0.19f, 0.13f, 0.05f), GameLayout.BrickMinLife)
            .Fill(Circle(0.4f, 0.58f, 0.035f), Color.White.WithAlpha(0.45f))
            .Draw(ball, 0.6f, 0.72f, 0.2f)
            .ToTexture($"game-icon-{size}");
    }
}
