namespace Tiltshot.Game;

/// <summary>The one piece of global play state.</summary>
public enum GameState
{
    menu = 0,
    game = 1,
    gameover = 2,
    /// <summary>Declared for the shop; nothing assigns it.</summary>
    shop = 3,
}
