/*
 * Builds small screens on an EffectStage and steps them frame by frame to check when GUI effects
 * start, run, stop and reset. Each test makes the piece, then its effects, then the GUIElement
 * that lists them, and the canvas last, because the canvas finds only the elements already built.
 * Unless the element has a delay, the first step starts its first spawn effect and later steps
 * move it. The stage runs at 60 frames a second, so expected frame counts are seconds times 60.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Effects.EffectStage;

namespace Tiltshot.Game.Tests.Effects;

/// <summary>How effects are started and stopped by the element and the canvas, and how fades behave.</summary>
public class EffectContractTests
{
    [Fact]
    public void The_effect_after_a_fade_starts_one_frame_later_while_the_fade_is_under_way()
    {
        using var s = new EffectStage();
        var piece = s.Piece("Title", Vector2.Zero, new Vector2(200, 100));
        var fade = s.Add<FadeIn>(piece, f => f.animationVelocity = 2f);
        var grow = s.Add<Enlarge>(piece);
        // The list order is the start order: the fade comes first, so the enlargement is the one
        // that has to wait a frame.
        s.Add<GUIElement>(piece, e => e.spawnEffects = new List<GUIEffect> { fade, grow });
        s.MakeCanvas();

        s.Step();
        Assert.True(fade.isExecuting);
        Assert.False(grow.isExecuting);

        s.Step();
        Assert.True(grow.isExecuting);
        Assert.True(fade.isExecuting);
        // One frame at 2 a second adds about 0.03, so the fade has only begun when the second
        // effect joins it.
        Assert.InRange(Alpha(piece), 0.01f, 0.5f);
    }

    [Theory]
    [InlineData(1f, 2f, 30)]   // 0 → 1 at 2 a second: half a second
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0f, 2f, 1)]    // transparent from the start: done at the first step, stays invisible
    public void A_fade_in_is_linear_in_game_time_up_to_the_alpha_the_piece_was_built_with(float builtAlpha, float velocity, int framesToEnd)
    {
        using var s = new EffectStage();
        var piece = s.Piece("Panel", Vector2.Zero, new Vector2(200, 100), builtAlpha);
        var fade = s.Add<FadeIn>(piece, f => f.animationVelocity = velocity);
        s.Add<GUIElement>(piece, e => e.spawnEffects = new List<GUIEffect> { fade });
        s.MakeCanvas();
        s.Step(); // the fade is started
        Assert.Equal(0f, Alpha(piece));

        // Stops one frame short of the end: 29 frames at 2 a second give about 0.97 of 1, still
        // running, and the next step finishes it. The row with one frame has no middle to look at,
        // hence the condition below.
        s.Step(framesToEnd - 1);
        if (framesToEnd > 1) Assert.True(fade.isExecuting);
        s.Step();
        Assert.False(fade.isExecuting);
        Assert.Equal(builtAlpha, Alpha(piece));
        // The end of a fade shows in isExecuting going false; isFinished stays false even then.
        Assert.False(fade.isFinished);
    }

    /// <summary>
    /// Gathers the three things these effects can change, so one comparison serves fades, moves and
    /// scalings alike; a difference in one of them makes the tuples unequal.
    /// </summary>
    private static (float alpha, Vector2 pos, Vector3 scale) Snapshot(SceneObject o) =>
        (Alpha(o), Anchored(o), o.Transform.LocalScale);

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A new name needs its own arm, as
    /// the default one builds a Pulsate.
    /// </summary>
    public static TheoryData<string> SpawnEffects => new() { "FadeIn", "FadeOut", "Elastic", "SpawnFromSide", "MoveOffScreen", "Enlarge", "Pulsate" };

    [Theory]
    [MemberData(nameof(SpawnEffects))]
    public void Screen_effects_run_on_the_screens_clock_while_game_time_stands_still(string kind)
    {
        using var s = new EffectStage();
        var piece = s.Piece("Piece", new Vector2(0, 200), new Vector2(200, 100));
        GUIEffect effect = kind switch
        {
            "FadeIn" => s.Add<FadeIn>(piece, f => f.animationVelocity = 1f),
            "FadeOut" => s.Add<FadeOut>(piece, f => f.animationVelocity = 1f),
            "Elastic" => s.Add<ElasticSpawnFromSide>(piece, e =>
            {
                e.startPoint = new Vector3(-800, 200, 0);
                e.pointToReachWhenResistanceEqualPower = new Vector3(100, 200, 0);
                e.finalPosition = new Vector2(0, 200);
                e.elasticPower = 2f;
            }),
            "SpawnFromSide" => s.Add<SpawnFromSide>(piece, e => { e.side = SpawnFromSide.Side.left; e.canvasParentRect = s.RootRect; e.animationVelocity = 600f; }),
            "MoveOffScreen" => s.Add<MoveOffScreen>(piece, e => { e.side = MoveOffScreen.Side.top; e.canvasParentRect = s.RootRect; e.animationVelocity = 600f; }),
            "Enlarge" => s.Add<Enlarge>(piece, e => e.enlargmentVelocity = 1f),
            _ => s.Add<Pulsate>(piece, e => e.enlargmentVelocity = 0.5f),
        };
        s.Add<GUIElement>(piece, e => e.spawnEffects = new List<GUIEffect> { effect });
        s.MakeCanvas();
        // Lets the effect start and get under way, so the snapshot is taken in mid-run and not
        // before the first movement.
        s.Step(6);
        var before = Snapshot(piece);

        // A screen comes and goes while the game it holds waits (its time stopped).
        s.Runtime.Time.TimeScale = 0f;
        // Game time advances by nothing in these frames, so a change in the snapshot can only come
        // from unscaled time.
        s.Step(3);
        Assert.NotEqual(before, Snapshot(piece));
    }

    [Fact]
    public void A_fade_out_stopped_half_way_keeps_its_alpha_until_the_element_is_hidden()
    {
        using var s = new EffectStage();
        var piece = s.Piece("Button", Vector2.Zero, new Vector2(200, 100), alpha: 0.8f);
        var fade = s.Add<FadeOut>(piece, f => f.animationVelocity = 0.8f);
        s.Add<GUIElement>(piece, e => e.disappearEffects = new List<GUIEffect> { fade });
        // The two-second wait outlasts the one-second fade (0.8 at 0.8 a second), leaving room to
        // stop and restart it before the canvas hides.
        var canvas = s.MakeCanvas(secondsToWaitBeforeDeactivating: 2f);
        s.Step(2);
        Assert.Equal(0.8f, Alpha(piece));

        canvas.deactivateCanvas();
        s.Step(31); // half a second of fading
        float half = Alpha(piece);
        Assert.InRange(half, 0.35f, 0.45f);

        // Stops the effects but not the canvas's countdown: the hide asked for above still arrives
        // at the end of the test.
        canvas.disableAllDisappearEffects();
        s.Step(30);
        Assert.Equal(half, Alpha(piece));

        // Restarting goes on from where it stopped.
        canvas.GetComponentInChildren<GUIElement>()!.disappear();
        s.Step(2);
        Assert.True(Alpha(piece) < half);

        // 63 frames have passed since the canvas was told to go, so these 120 carry it beyond the
        // 120-frame wait. Hiding puts the built alpha back, ready for the next showing.
        s.Step(120); // the pending hide comes
        Assert.False(s.Root.ActiveSelf);
        Assert.Equal(0.8f, Alpha(piece));
    }

    [Fact]
    public void A_piece_hidden_during_its_fade_in_comes_back_transparent_and_fades_again_from_0()
    {
        using var s = new EffectStage();
        var piece = s.Piece("Panel", Vector2.Zero, new Vector2(200, 100));
        var fade = s.Add<FadeIn>(piece, f => f.animationVelocity = 1f);
        s.Add<GUIElement>(piece, e =>
        {
            e.spawnEffects = new List<GUIEffect> { fade };
            e.secondsToWaitToStart = 0.5f;
        });
        s.MakeCanvas();
        // The delay takes 30 of these frames, which leaves about 20 for the fade, an alpha near
        // 0.33.
        s.Step(50);
        Assert.InRange(Alpha(piece), 0.1f, 0.9f);

        // No step separates hiding, showing and the check, so the return to 0 must come from the
        // switch itself and not from a later frame.
        s.Root.SetActive(false);
        s.Root.SetActive(true);
        Assert.Equal(0f, Alpha(piece));
        s.Step(30); // still inside the element's delay
        Assert.Equal(0f, Alpha(piece));
        s.Step(40);
        Assert.InRange(Alpha(piece), 0.1f, 0.9f);
    }
}
