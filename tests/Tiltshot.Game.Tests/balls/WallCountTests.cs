/*
 * Contact sequences are fed straight to a fired ball's collision listener, without physics, and
 * the ball's boundOnlyHits is compared with the expected count at the end.
 */
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;

namespace Tiltshot.Game.Tests.Balls;

/// <summary>The count of consecutive wall contacts that the stuck-ball rescue reads.</summary>
public class WallCountTests
{
    // W: a wall (a child of the object tagged "GameBounds"); B: anything else solid.
    [Theory]
    [InlineData("W", 1)]
    [InlineData("WWWWWWWWWWWWWW", 14)]
    [InlineData("WWWWB", 0)]
    [InlineData("WWWWBWW", 2)]
    [InlineData("BWBW", 1)]
    [InlineData("B", 0)]
    public void Wall_contacts_in_a_row_are_counted_and_any_other_contact_starts_the_count_again(string contacts, int expected)
    {
        using var host = Started();
        FireUp(host);
        var ball = BallAt(0);
        var listener = ball.GetComponentInChildren<BallCollisionListener>()!;
        // Starting from false, the flag's final value shows that contacts set it, even when all of
        // them are walls.
        Assert.False(ball.collidedWithSomething);

        var bounds = host.Find("GameBounds")!;
        Assert.Equal("GameBounds", bounds.Tag);
        var wall = Solid(new SceneObject("TestWall", bounds));
        var block = Solid(new SceneObject("Block", host.Runtime));
        // For "WWWWBWW" the count runs 1, 2, 3, 4, 0, 1, 2. The longest case stops at fourteen
        // because a fifteenth wall contact triggers the rescue, which clears the count.
        foreach (char c in contacts)
            listener.OnCollisionEnter2D(new Collision2D { collider = c == 'W' ? wall : block, otherCollider = ball.childCollider });

        Assert.Equal(expected, ball.boundOnlyHits);
        Assert.True(ball.collidedWithSomething);
    }

    private static Collider2D Solid(SceneObject o) => o.AddComponent<BoxCollider2D>();
}
