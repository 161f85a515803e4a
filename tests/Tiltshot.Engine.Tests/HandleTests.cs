using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class HandleTests
{
    // An object a pool gives out again and again; each use counts what was done to it.
    private sealed class Pooled : Component
    {
        public int nudges;
    }

    // Keeps a handle to one use of the pooled object and nudges it once a frame, as a slide to
    // a ball does, from a routine of its own that outlives that use.
    private sealed class Chaser : Component
    {
        public Handle<Pooled> target;

        public IEnumerator Chase()
        {
            while (target.TryGet(out var p))
            {
                p.nudges++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("end use")] // given back and left in play to the frame's end
    [InlineData("retire")]  // taken out of play at once, brought back as a fresh object
    public void A_handle_from_an_objects_last_use_does_nothing_to_its_next_use(string how)
    {
        using var host = new FrameHost();
        var holder = new SceneObject("holder", host.Runtime);
        holder.SetActive(false);
        var o = new SceneObject("o", host.Runtime);
        var pooled = o.AddComponent<Pooled>();
        var chaser = new SceneObject("chaser", host.Runtime).AddComponent<Chaser>();
        chaser.target = new Handle<Pooled>(pooled);
        var chase = chaser.StartRoutine(chaser.Chase());
        host.Step(2);
        Assert.True(chaser.target.IsAlive);
        Assert.Equal(3, pooled.nudges);

        // Given back, then given out again for its next use in the same frame.
        if (how == "retire")
        {
            host.Runtime.Retire(o, holder, now: true);
            host.Runtime.Reinstate(o);
        }
        else
        {
            host.Runtime.EndUse(o);
            o.SetParent(holder, keepWorldPosition: false);
        }
        o.SetParent(null, keepWorldPosition: false);
        pooled.nudges = 0;
        var next = new Handle<Pooled>(pooled);
        host.Step(3);

        Assert.False(o.IsDestroyed);
        Assert.False(chaser.target.IsAlive);
        Assert.False(chaser.target.TryGet(out _));
        Assert.NotEqual(next, chaser.target);
        Assert.True(next.IsAlive);
        Assert.False(chase.IsRunning);
        Assert.Equal(0, pooled.nudges);
    }

    [Fact]
    public void A_handle_lives_through_hiding_and_showing_and_ends_with_its_object()
    {
        using var host = new FrameHost();
        var o = new SceneObject("o", host.Runtime);
        var h = new Handle<Pooled>(o.AddComponent<Pooled>());
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        Assert.True(h.IsAlive);
        Assert.Equal(h, new Handle<Pooled>(o.GetComponent<Pooled>()!));

        host.Runtime.Destroy(o);
        Assert.False(h.IsAlive);
        Assert.False(default(Handle<Pooled>).IsAlive);
    }
}
