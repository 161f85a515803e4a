using Tiltshot.Engine;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>Finding the game scene's screens and pressing their buttons, as a player would.</summary>
internal static class Screens
{
    /// <summary>The usable button of the named piece on the named screen.</summary>
    public static Button ButtonOf(FrameHost host, string screen, string piece)
    {
        var root = RootOf(host, screen);
        var o = root.FindChild(piece, includeHidden: true) ?? throw new InvalidOperationException($"{screen} has no {piece}");
        return o.GetComponent<Button>() ?? o.GetComponentInChildren<Button>(includeHidden: true)!;
    }

    public static SceneObject RootOf(FrameHost host, string screen)
    {
        foreach (var r in host.Runtime.Roots)
            if (r.Name == screen) return r;
        throw new InvalidOperationException($"no screen {screen}");
    }

    /// <summary>Presses the button if it can be pressed now; false if it could not.</summary>
    public static bool Press(FrameHost host, string screen, string piece)
    {
        var b = ButtonOf(host, screen, piece);
        if (!b.IsUsable) return false;
        b.Click();
        return true;
    }

    public static bool Shown(FrameHost host, string screen) => RootOf(host, screen).ActiveSelf;

    /// <summary>Resets what outlives a scene: the reward flags are class-level.</summary>
    public static void ClearFlags()
    {
        GameOverGUI.isGameOver = false;
        OneMoreChanceGUI.isOneMoreChance = false;
        OneMoreChanceGUI.isDestroy = false;
    }
}
