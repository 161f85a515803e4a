using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The game scene's layout in world units. The camera shows 17.5 × 9.84 units (portrait 9:16)
/// centred on the origin; the playfield is 9 wide, with a band for the labels above it and a strip
/// for the figure below it. Above the labels and below the figure a band of 0.82 units (90 of the
/// canvas's 1920) stays free: the advert banner's strip, at the top or the bottom edge, full width
/// or in a corner, covers nothing of the game there. With 7 cells and gaps of 0.05 a cell is (9 − 0.4) ÷ 7 ≈ 1.229 wide and
/// a row moves ≈ 1.279 per turn, so a new row touches the game-over line on its ninth move.
/// </summary>
public static class GameLayout
{
    /// <summary>Half the visible height.</summary>
    public const float CameraSize = 8.75f;
    /// <summary>Canvas units (1920 the screen's height) in one world unit, to line canvas pieces up with the playfield.</summary>
    public const float CanvasUnitsPerWorldUnit = 960f / CameraSize;
    public const float ScreenWidth = 9f;

    // Inner faces of the walls.
    public const float FieldLeft = -4.5f;
    public const float FieldRight = 4.5f;
    public const float FieldTop = 6.5f;
    public const float FieldBottom = -7f;
    public const float WallThickness = 0.5f;

    /// <summary>Where the balls are fired from and come back to, in the first turn.</summary>
    public static readonly Vector3 LaunchPoint = new(0f, -6.6f, 0f);

    public const float GameOverLineY = -5.75f;
    public const float GameOverLineThickness = 0.1f;

    /// <summary>Middle of the label band above the playfield.</summary>
    public const float LabelsY = 7.25f;
    /// <summary>Middle of the strip below the playfield.</summary>
    public const float BottomStripY = -7.5f;

    public static readonly Color Background = Color.FromBytes(0x10, 0x13, 0x1b);
    public static readonly Color Playfield = Color.FromBytes(0x1b, 0x20, 0x2d);
    public static readonly Color Caption = Color.FromBytes(0x8a, 0x93, 0xab);
    public static readonly Color GameOverLine = new(1f, 0.36f, 0.42f, 0.45f);
    /// <summary>A fresh brick: deep raspberry.</summary>
    public static readonly Color BrickMaxLife = Color.FromBytes(0xee, 0x33, 0x6b);
    /// <summary>A brick on its last life: warm amber; the blend runs through orange, saturated all the way.</summary>
    public static readonly Color BrickMinLife = Color.FromBytes(0xff, 0xc6, 0x33);
    public static readonly Color BrickText = Color.FromBytes(0x16, 0x19, 0x22);
    public static readonly Color Coin = Color.FromBytes(0xff, 0xd2, 0x4a);
}
