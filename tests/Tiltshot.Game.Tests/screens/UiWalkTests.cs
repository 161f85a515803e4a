using Tiltshot.UiWalk;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>A few seeded random walks of the real UI (the bench's uiwalk runs hundreds): no fault of any kind.</summary>
public class UiWalkTests
{
    [Theory]
    [InlineData(1ul, 1000)]   // before the screen stack: the pause card behind the how-to-play card at step 79
    [InlineData(47ul, 1000)]  // the menu under the second-chance offer at step 905
    [InlineData(123ul, 1200)] // the same at step 1096, after the pause card over the offer
    public void A_walk_finds_nothing(ulong seed, int steps)
    {
        using var walk = new UiWalker(seed);
        var found = walk.Walk(steps);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
