/*
 * Checks the engine's small value helpers directly, with no host or scene: cached number texts,
 * stepping and blending, rounding, tolerant equality and seeded random draws. Each test stands
 * alone and shares no state with the others. The cases sit on the edges, where a helper switches
 * from one behaviour to the other, such as the last kept number or a step longer than the distance
 * left.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

public class HelperTests
{
    // Kept texts are made once for any count a volley can reach; outside the kept range they are formatted anew.
    [Theory]
    [InlineData(0, "0", true)]
    [InlineData(999, "999", true)]
    [InlineData(5000, "5000", true)]
    [InlineData(20000, "20000", true)]
    [InlineData(NumberText.MaxKept - 1, "131071", true)]
    [InlineData(NumberText.MaxKept, "131072", false)]
    [InlineData(-3, "-3", false)]
    public void Number_texts_are_kept_for_counts_up_to_the_bound(int n, string text, bool kept)
    {
        var first = NumberText.Of(n);
        Assert.Equal(text, first);
        // Two calls return the same string instance only when the text is kept; a text formatted
        // anew is equal but a separate object.
        Assert.Equal(kept, ReferenceEquals(first, NumberText.Of(n)));
        var counted = new KeptTexts("x");
        Assert.Equal("x" + text, counted.Of(n));
        Assert.Equal(kept, ReferenceEquals(counted.Of(n), counted.Of(n)));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void Move_towards_a_float_reaches_the_target_exactly(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step));

    [Fact]
    public void Move_towards_points_lands_exactly_on_the_target_within_the_step()
    {
        var target = new Vector2(0.3f, 0.7f);
        Assert.Equal(target, Mathf.MoveTowards(new Vector2(0.3f, 0.69f), target, 0.1f));
        var t3 = new Vector3(1, 2, 3);
        // The gap of about 0.05 is only just covered by the step, and the result must equal the
        // target exactly, not nearly.
        Assert.Equal(t3, Mathf.MoveTowards(new Vector3(1, 2, 2.95f), t3, 0.05f));
        Assert.Equal(new Vector2(3, 0), Mathf.MoveTowards(Vector2.Zero, new Vector2(10, 0), 3));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void Rounding_sends_halves_to_even(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    [Fact]
    public void Equality_uses_a_squared_distance_below_1e_10()
    {
        // A gap of 1e-6 squares to about 1e-12, under the bound; the next line's 1e-4 squares to
        // about 1e-8, over it.
        Assert.True(Mathf.Approximately(new Vector2(1, 1), new Vector2(1, 1.000001f)));
        Assert.False(Mathf.Approximately(new Vector2(1, 1), new Vector2(1, 1.0001f)));
        Assert.True(new Color(1, 0, 0, 1) == new Color(1, 0.000001f, 0, 1));
        Assert.False(new Color(1, 0, 0, 1) == new Color(1, 0, 0, 0.99f));
    }

    [Fact]
    public void Blends_are_clamped()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(0f, Mathf.Lerp(0, 10, -1));
        Assert.True(Color.Lerp(Color.Black, Color.White, 0.5f) == new Color(0.5f, 0.5f, 0.5f, 1));
    }

    [Fact]
    public void Random_draws_are_seeded_and_respect_their_bounds()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int x = a.Range(0, 5);
            Assert.Equal(x, b.Range(0, 5));
            Assert.InRange(x, 0, 4);
            seen.Add(x);
            float f = a.Range(-1f, 1f);
            // b must repeat each of a's draws, even with the result dropped, or the two sequences
            // part and the next round's comparison fails.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            b.InsideUnitSphere();
        }
        // All of 0 to 4 turned up and 5 never did, so the upper bound of a whole-number range is
        // exclusive; an empty range gives its lower bound.
        Assert.Equal(5, seen.Count);
        Assert.Equal(3, a.Range(3, 3));
        Assert.NotEqual(new SeededRandom(1).NextUInt(), new SeededRandom(2).NextUInt());
    }
}
