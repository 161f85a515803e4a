using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>What the mouse and keyboard mapping reads from the window each frame.</summary>
internal interface IInputWindow
{
    /// <summary>The playfield area in pixels of the window's drawing surface.</summary>
    Letterbox Area { get; }

    /// <summary>The mouse in surface pixels (top-left origin).</summary>
    Vector2 MousePixels { get; }

    /// <summary>The pointer is over the window's drawing surface (not another window above it, not its frame).</summary>
    bool CursorOnWindow { get; }

    /// <summary>The primary button is down, as the source of <see cref="ButtonEdges"/> last saw it.</summary>
    bool ButtonHeld { get; }

    /// <summary>The primary button's presses and releases not yet handed to the game, oldest first.</summary>
    ButtonEdgeQueue ButtonEdges { get; }

    /// <summary>Raylib key codes that went down since the last frame.</summary>
    ReadOnlySpan<int> PressedKeys { get; }

    /// <summary>Whether the key (a Raylib key code) is down now.</summary>
    bool IsKeyDown(int key);
}
