using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Shop.Shop;

namespace Tiltshot.Game.Tests.Shop;

/// <summary>The row of looks: following the finger, coasting, stopping, centring and enlarging.</summary>
public class CarouselTests
{
    private static float ContainerX => ShopBallsContainer.instance.Transform.Position.X;

    [Theory]
    // A release at 7 pixels a frame stops at the first decay (7 - 3 = 4, below 5).
    [InlineData(7f, new[] { 0f })]
    // 8 decays to 5, keeps it one frame, then stops (5 - 3 = 2).
    [InlineData(8f, new[] { 5f, 0f })]
    [InlineData(-8f, new[] { -5f, 0f })]
    [InlineData(-7f, new[] { 0f })]
    // Halves round to the even neighbour: 4.5 rounds to 4 and stops; 5.5 rounds to 6 and goes on.
    [InlineData(7.5f, new[] { 0f })]
    [InlineData(8.5f, new[] { 5.5f, 0f })]
    [InlineData(-8.5f, new[] { -5.5f, 0f })]
    [InlineData(14f, new[] { 11f, 8f, 5f, 0f })]
    public void Coasting_loses_three_pixels_a_frame_and_stops_below_five(float release, float[] after)
    {
        using var host = Open();
        Scroll.scrollPower = release;
        foreach (var expected in after)
        {
            Scroll.decreaseScrollPower();
            Assert.Equal(expected, Scroll.scrollPower);
        }
    }

    [Fact]
    public void The_row_follows_the_finger_at_fifty_pixels_a_unit_coasts_on_the_last_movement_and_comes_to_rest_centred_and_enlarged()
    {
        using var host = Open();
        Enter(host);
        var first = Handler.shopItems[0];
        Assert.True(RestsOn(first));
        float x0 = ContainerX;

        // Down, then two moves of 30 pixels to the left: the row moves 0.6 a frame from the second.
        var p = RowPoint() with { X = 400f };
        host.TouchDown(p.X, p.Y);
        host.Step();
        Assert.All(Handler.shopItems, i => Assert.Equal(i.originalScale.X, i.Transform.LocalScale.X, 5));
        host.TouchMove(p.X - 30f, p.Y);
        host.Step();
        host.TouchMove(p.X - 60f, p.Y);
        host.Step();
        Assert.Equal(-30f, Scroll.positionVariation);
        Assert.InRange(ContainerX, x0 - 1.2f - 1e-3f, x0 - 0.6f + 1e-3f);
        host.TouchMove(p.X - 160f, p.Y);
        host.Step();
        // Let go after a fast frame: the row coasts on, slowing, then the nearest look is centred.
        host.TouchUp(p.X - 160f, p.Y);
        host.Step();
        Assert.NotEqual(0f, Scroll.scrollPower);
        host.Step(120);
        Assert.Equal(0f, Scroll.scrollPower);
        var selected = Handler.selectedItem;
        Assert.NotSame(first, selected);
        Assert.True(RestsOn(selected));
        Assert.Same(selected, Handler.getNearestItem());
        // Only the selected look is enlarged, once: more frames at rest change nothing.
        Assert.All(Handler.shopItems, i => Assert.Equal(i == selected ? i.originalScale.X * 3f : i.originalScale.X, i.Transform.LocalScale.X, 5));
        host.Step(30);
        Assert.Equal(selected.originalScale.X * 3f, selected.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_new_touch_first_moves_the_row_by_the_last_drag_s_final_movement()
    {
        using var host = Open();
        Enter(host);
        // A slow drag (no coasting) whose last frame moved 6 pixels to the left.
        Drag(host, 400f, -6f, -6f, -6f);
        host.Step(60);
        float rest = ContainerX;
        var p = RowPoint();
        host.TouchDown(p.X, p.Y);
        host.Step();
        Assert.Equal(rest - 6f / 50f, ContainerX, 4);
        // From the second held frame on it follows the finger.
        host.TouchMove(p.X + 10f, p.Y);
        host.Step();
        Assert.Equal(rest - 6f / 50f + 10f / 50f, ContainerX, 4);
        host.TouchUp(p.X + 10f, p.Y);
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_past_either_end_is_not_held_back_and_a_flick_there_does_not_coast(bool pastFirst)
    {
        using var host = Open();
        Enter(host);
        var items = Handler.shopItems;
        var end = pastFirst ? items[0] : items[^1];
        if (!pastFirst) SwipeTo(host, end);
        // Far past the end: the row goes as far as the finger takes it.
        float x0 = ContainerX;
        float step = pastFirst ? 25f : -25f;
        var moves = Enumerable.Repeat(step, 16).ToArray();
        var p = RowPoint() with { X = pastFirst ? 60f : 480f };
        host.TouchDown(p.X, p.Y);
        host.Step();
        foreach (var m in moves)
        {
            p.X += m;
            host.TouchMove(p.X, p.Y);
            host.Step();
        }
        Assert.Equal(x0 + step * moves.Length / 50f, ContainerX, 3);
        // Released on a fast frame: the end look is the nearest, so the row does not coast.
        host.TouchUp(p.X, p.Y);
        host.Step();
        Assert.Equal(0f, Scroll.scrollPower);
        host.Step(90);
        Assert.True(RestsOn(end));
        // Only the arrow towards the other looks shows.
        Assert.Equal(!pastFirst, ShopGUI.instance.previousHint!.ActiveSelf);
        Assert.Equal(pastFirst, ShopGUI.instance.nextHint!.ActiveSelf);
    }

    [Fact]
    public void The_slide_to_the_centre_closes_ten_times_the_offset_a_second_and_arrives_at_once_in_a_long_frame()
    {
        using var host = Open();
        Enter(host);
        Drag(host, 300f, -4f, -4f, -4f, -4f, 0f); // the row is left 0.32 off centre, no coasting
        float container = ContainerX;
        var nearest = Handler.selectedItem;
        float before = Handler.centerScreen.X - nearest.Transform.Position.X;
        Assert.NotEqual(0f, before);
        host.Step();
        float after = Handler.centerScreen.X - nearest.Transform.Position.X;
        Assert.Equal(before * (1f - 10f / 60f), after, 4);
        host.FrameSeconds = 0.2f;
        host.Step();
        Assert.Equal(0f, Handler.centerScreen.X - nearest.Transform.Position.X, 5);
        // The looks move, not the container.
        Assert.Equal(container, ContainerX);
    }

    // The arrow keys browse as a swipe does: the look left behind goes back to its own size,
    // whether the keys are pressed one at a time or faster than the row settles.
    [Theory]
    [InlineData(new[] { Key.Right }, 1, 90)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Left }, 1, 90)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, 3, 3)]
    public void The_arrow_keys_move_to_the_next_look_and_leave_only_it_enlarged(Key[] keys, int expected, int framesBetween)
    {
        using var host = Open();
        Enter(host);
        foreach (var key in keys)
        {
            host.PressKey(key);
            host.Step(framesBetween);
        }
        host.Step(90);
        var selected = Handler.selectedItem;
        Assert.Equal(expected, Handler.shopItems.IndexOf(selected));
        Assert.Same(Handler.shopItems[expected], selected);
        Assert.True(RestsOn(selected));
        Assert.All(Handler.shopItems, i => Assert.Equal(i == selected ? i.originalScale.X * 3f : i.originalScale.X, i.Transform.LocalScale.X, 5));
    }

    [Fact]
    public void A_press_on_a_shop_button_neither_drags_the_row_nor_shrinks_the_look()
    {
        using var host = Open(coins: 5);
        Enter(host);
        Drag(host, 400f, -6f, -6f, 0f);
        host.Step(60);
        float x = ContainerX;
        var selected = Handler.selectedItem;
        var at = CentreOf(Screens.Screens.ButtonOf(host, "ShopGUI", "BackButton"));
        host.TouchDown(at.X, at.Y);
        host.Step();
        host.TouchMove(at.X + 3f, at.Y);
        host.Step();
        Assert.Equal(x, ContainerX);
        Assert.True(RestsOn(selected));
        host.TouchUp(at.X + 3f, at.Y);
        host.Step();
        Assert.False(Handler.IsShown);
    }

    [Fact]
    public void Touches_in_play_leave_the_hidden_row_where_the_last_visit_left_it()
    {
        using var host = Open(adsFill: GameHost.NoFill);
        Enter(host);
        Drag(host, 400f, -20f, -20f, -20f);
        host.Step(90);
        var selected = Handler.selectedItem;
        float x = ContainerX;
        Assert.True(Tap(host, "ShopGUI", "BackButton"));
        host.Step(60);
        Assert.True(Tap(host, "MainMenuGUI", "PlayButton"));
        host.Step(90);
        Play.FireUp(host);
        host.Step(30);
        Assert.Equal(x, ContainerX);
        Assert.True(Tap(host, "InGameGUI", "PauseButton"));
        Assert.True(Tap(host, "PauseGUI", "HomeButton"));
        host.Step(90);
        Enter(host);
        Assert.Same(selected, Handler.selectedItem);
        Assert.True(RestsOn(selected));
    }
}
