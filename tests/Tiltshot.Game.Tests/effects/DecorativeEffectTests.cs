/*
 * Runs three looping or one-shot effects on a bare piece, with no element or canvas to start them:
 * adding the component to an active piece is enough. Each test builds an EffectStage, which owns
 * the simulated clock, then steps it frame by frame and reads the piece's position or alpha back.
 * Frame rates are chosen so that durations come out as whole frames or expose rounding between
 * frames. Switching the piece off and on stands for a new showing, and the effect then takes the
 * piece's current state as its base.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Effects.EffectStage;

namespace Tiltshot.Game.Tests.Effects;

/// <summary>The stand-alone bounce, blink and jitter.</summary>
public class DecorativeEffectTests
{
    [Theory]
    // frames per second, lowest point, resting point, frames until it rests
    [InlineData(60f, -425.1f, -367.0f, 80)]
    [InlineData(30f, -440.7f, -371.0f, 42)]
    // Above 100 frames per second the drop peaks under the turning point; it still comes to rest.
    [InlineData(100f, -419.0f, -368.5f, 129)]
    [InlineData(144f, -416.6f, -368.9f, 184)]
    public void Bouncing_drops_from_390_turns_past_91_percent_and_rests_below_85_percent(float fps, float lowest, float rest, int framesToRest)
    {
        using var s = new EffectStage(fps);
        var piece = s.Piece("Title", new Vector2(40, 0), new Vector2(600, 200));
        s.Add<BouncingEffect>(piece, b => b.rectTransform = piece.GetComponent<RectTransform>());

        var ys = new List<float>();
        for (int i = 0; i < framesToRest + 60; i++)
        {
            s.Step();
            ys.Add(Anchored(piece).Y);
            Assert.Equal(40f, Anchored(piece).X);
        }
        // Drawn at 390 in its first frame, and one step down by the end of it.
        Assert.InRange(ys[0], 330f, 389.9f);
        Assert.Equal(ys[0], ys.Max());
        Assert.Equal(lowest, ys.Min(), 0.1f);
        Assert.Equal(rest, ys[^1], 0.1f);
        Assert.True(ys[^1] <= -366.5f);
        // Entry framesToRest - 1 belongs to frame framesToRest. It must match the value 60 frames
        // later, while the entry two frames earlier must still differ, so the count in the table
        // is held to within a frame.
        Assert.Equal(ys[^1], ys[framesToRest - 1]);
        Assert.NotEqual(ys[^1], ys[framesToRest - 3]);
        // The bounce has to end its routine, not just stop moving the piece.
        Assert.Equal(0, s.Runtime.Routines.Count);
    }

    [Fact]
    public void Intermittent_visibility_blinks_visible_then_hidden_for_its_durations()
    {
        using var s = new EffectStage(fps: 10f);
        var piece = s.Piece("Hint", Vector2.Zero, new Vector2(300, 80), alpha: 0.9f);
        s.Add<IntermittentVisibility>(piece, b => { b.visibleDuration = 1f; b.hiddenDuration = 0.5f; });

        var alphas = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            s.Step();
            alphas.Add(Alpha(piece));
        }
        // At 10 frames a second: 10 frames shown, 5 hidden, again and again.
        var expected = Enumerable.Range(1, 30).Select(f => (f % 15) is >= 10 ? 0f : 0.9f).ToList();
        // The first step counts as frame 1, so frames 10 to 14 and 25 to 29 are hidden and the
        // first shown run in the list has 9 entries.
        Assert.Equal(expected, alphas);
    }

    [Fact]
    public void Intermittent_visibility_hidden_while_transparent_comes_back_transparent()
    {
        using var s = new EffectStage(fps: 10f);
        var piece = s.Piece("Hint", Vector2.Zero, new Vector2(300, 80));
        s.Add<IntermittentVisibility>(piece, b => { b.visibleDuration = 1f; b.hiddenDuration = 0.5f; });
        // Frame 11 falls in the hidden stretch, so the piece is switched off at alpha 0 and that
        // becomes the alpha of its next visible period.
        s.Step(11);
        Assert.Equal(0f, Alpha(piece));
        piece.SetActive(false);
        piece.SetActive(true);
        s.Step(9);
        Assert.Equal(0f, Alpha(piece));
        s.Step(1);
        Assert.Equal(0f, Alpha(piece)); // a whole visible period, still transparent
        s.Step(5);
        Assert.Equal(1f, Alpha(piece));
    }

    [Fact]
    public void Shaking_stays_within_its_radius_and_a_new_showing_shakes_around_where_it_was_left()
    {
        using var s = new EffectStage();
        var piece = s.Piece("Coin", new Vector2(100, -50), new Vector2(80, 80));
        s.Add<ShakingEffect>(piece, e => { e.shakingPower = 5f; e.shakingVelocity = 0.05f; });

        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 300; i++)
        {
            s.Step();
            Vector2 p = Anchored(piece);
            seen.Add(p);
            // The small margin absorbs float rounding in the distance.
            Assert.True(Vector2.Distance(p, new Vector2(100, -50)) <= 5f + 1e-4f, $"{p} is out of reach");
        }
        Assert.True(seen.Count > 50, "it jumps about");
        // Many distinct points could still be a tiny tremble, so one must also lie well out
        // towards the radius.
        Assert.Contains(seen, p => Vector2.Distance(p, new Vector2(100, -50)) > 3f);

        Vector2 left = Anchored(piece);
        piece.SetActive(false);
        piece.SetActive(true);
        var shaker = piece.GetComponent<ShakingEffect>()!;
        // The centre is taken again on activation, before any step, so it can drift from one
        // showing to the next.
        Assert.Equal(new Vector3(left.X, left.Y, 0f), shaker.originalPosition);
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            Assert.True(Vector2.Distance(Anchored(piece), left) <= 5f + 1e-4f);
        }
    }
}
