using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Game.Tests;

/// <summary>Driving the real game scene as a player does: start a game, drag, release.</summary>
internal static class Play
{
    /// <summary>The game scene with a game started from the main menu's play button, one frame run.</summary>
    public static FrameHost Started(ulong seed = 1, float adsFill = SessionOptions.DefaultAdsFill, ulong? gameSeed = null)
    {
        var host = GameHost.Open(seed, adsFill: adsFill, gameSeed: gameSeed);
        MainMenuGUI.instance.OnPlayButtonClick();
        host.Step();
        return host;
    }

    /// <summary>Touch down at the point, then move to the end over the given frames (the finger stays down).</summary>
    public static void DragTo(FrameHost host, Vector2 from, Vector2 to, int frames = 4)
    {
        host.TouchDown(from.X, from.Y);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            host.TouchMove(p.X, p.Y);
            host.Step();
        }
    }

    public static void Release(FrameHost host, Vector2 at)
    {
        host.TouchUp(at.X, at.Y);
        host.Step();
    }

    /// <summary>A downward drag straight down and a release: fires a volley straight up.</summary>
    public static void FireUp(FrameHost host)
    {
        var from = new Vector2(270, 600);
        var to = new Vector2(270, 500);
        DragTo(host, from, to);
        Release(host, to);
    }

    /// <summary>A drag that turns the aim by the angle (degrees, counter-clockwise) and a release.</summary>
    public static void FireAt(FrameHost host, float degrees)
    {
        float sideways = degrees / Pointer.instance.rotationSensibility;
        var from = new Vector2(270 - sideways * 0.5f, 600);
        var to = from + new Vector2(sideways, -100);
        DragTo(host, from, to, frames: 10);
        Release(host, to);
    }

    public static int BallsInPlay => BallsContainer.instance.childCount();

    public static Ball BallAt(int index) => BallsContainer.instance.SceneObject.GetChild(index).GetComponent<Ball>()!;

    public static float Seconds(FrameHost host) => host.Runtime.Time.Time;
}
