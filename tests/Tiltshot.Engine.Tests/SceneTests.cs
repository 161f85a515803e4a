/*
 * Checks how the scene manager swaps scene objects, both through an immediate Load and through
 * LoadAsync driven by stepping the host. Scenes are registered as factories under an index, so
 * host.Find on a name tells which factory's objects exist at that moment.
 */
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Loading_replaces_every_object_not_kept_alive()
    {
        using var host = new FrameHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register(0, "first", _ => new SceneObject("from first", host.Runtime));
        scenes.Register(1, "second", _ => new SceneObject("from second", host.Runtime));
        scenes.Load(0);
        var keeper = new SceneObject("keeper", host.Runtime);
        host.Runtime.KeepAlive(keeper);
        Assert.NotNull(host.Find("from first"));

        // Asked between frames, the switch happens at once; asked inside a frame, at its end.
        scenes.Load(1);
        Assert.Null(host.Find("from first"));
        Assert.NotNull(host.Find("from second"));
        Assert.Same(keeper, host.Find("keeper"));
        Assert.Equal(1, scenes.ActiveIndex);
    }

    [Fact]
    public void A_background_load_switches_only_when_ready_and_released()
    {
        using var host = new FrameHost(frameSeconds: 0.1f);
        var scenes = host.Runtime.Scenes;
        scenes.Register(0, "splash", _ => new SceneObject("splash", host.Runtime));
        scenes.Register(1, "game", _ => new SceneObject("game", host.Runtime));
        scenes.Load(0);
        scenes.SimulatedLoadSeconds = 1.0;
        var op = scenes.LoadAsync(1);
        op.AllowSceneActivation = false;
        // Five steps of 0.1 s make 0.5 s, short of the 1.0 s load, so progress is still 0. Ten
        // more reach 1.5 s, where it holds at 0.9 because activation is withheld; one further step
        // after the release does the switch.
        host.Step(5);
        Assert.Equal(0f, op.Progress);
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.NotNull(host.Find("splash"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(host.Find("splash"));
        Assert.NotNull(host.Find("game"));
    }
}
