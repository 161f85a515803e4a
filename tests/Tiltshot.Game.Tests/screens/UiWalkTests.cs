using Tiltshot.UiWalk;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>A few seeded random walks of the real UI (the bench's uiwalk runs hundreds): no fault of any kind.</summary>
public class UiWalkTests
{
    // What each walk found before the screen stack, within these steps.
    [Theory]
    [InlineData(1ul, 1000)] // the pause card behind the how-to-play card at step 533; balls flying under the offer
    [InlineData(2ul, 1000)] // the same at step 39; rows moving under PAUSED
    [InlineData(3ul, 1000)] // the menu under the second-chance offer at step 886
    public void A_walk_finds_nothing(ulong seed, int steps)
    {
        using var walk = new UiWalker(seed);
        var found = walk.Walk(steps);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
