using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Play;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>The fast-forward button: when it comes up, what a press does, and the speed after pause, tutorial, turn end and game over.</summary>
public class FastForwardTests
{
    private const string Bar = "InGameGUI";

    /// <summary>A game with a long turn under way: a volley of 150 balls takes 15 s to fire. Gives the game time of the release frame's start.</summary>
    private static FrameHost LongTurn(out double begun)
    {
        ClearFlags();
        var host = Started();
        host.StepSeconds(1.5f);
        ShootHandler.instance.ammos = 150;
        DragTo(host, new Vector2(270, 600), new Vector2(270, 500));
        begun = Seconds(host);
        Release(host, new Vector2(270, 500));
        Assert.True(ShootHandler.instance.isShooting);
        return host;
    }

    private static FrameHost LongTurn() => LongTurn(out _);

    private static FastForward Fast => FastForward.instance!;
    private static bool Offered => Fast.button!.SceneObject.ActiveInHierarchy && Fast.button.IsUsable;
    private static float Scale(FrameHost host) => host.Runtime.Time.TimeScale;

    private static void TapButton(FrameHost host)
    {
        var rect = Fast.button!.GetComponent<RectTransform>()!;
        var canvas = Fast.button.SceneObject.GetComponentInParent<Canvas>()!;
        Vector2 at = canvas.CanvasToScreen(rect.CanvasRect().center);
        Assert.Same(Fast.button, host.Runtime.UI.ButtonAt(host.Runtime, at));
        host.Tap(at.X, at.Y);
    }

    private static FrameHost Offering()
    {
        var host = LongTurn();
        Assert.True(host.StepUntil(() => Offered, 1000));
        return host;
    }

    // Wherever the launch point stands (the first ball back waits there), the button leaves it in sight.
    [Theory]
    [InlineData(0f)]
    [InlineData(3.9f)]
    [InlineData(3.5f)]
    [InlineData(4.3f)]
    [InlineData(-3.9f)]
    public void The_button_never_covers_the_launch_point_s_ball(float x)
    {
        using var host = Offering();
        var pointer = Pointer.instance.Transform;
        pointer.Position = new Vector3(x, pointer.Position.Y, pointer.Position.Z);
        host.Step();
        Assert.True(Offered);
        var camera = GameSceneCamera(host);
        var ball = camera.WorldToScreenPoint(pointer.Position);
        var rect = Fast.button!.GetComponent<RectTransform>()!;
        var canvas = Fast.button.SceneObject.GetComponentInParent<Canvas>()!;
        var box = rect.CanvasRect();
        Vector2 centre = canvas.CanvasToScreen(box.center), edge = canvas.CanvasToScreen(box.center + new Vector2(box.size.X / 2f, 0f));
        float buttonRadius = Vector2.Distance(centre, edge);
        float ballRadius = Vector2.Distance(new Vector2(ball.X, ball.Y), To2(camera.WorldToScreenPoint(pointer.Position + new Vector3(BallContent.Radius, 0f, 0f))));
        Assert.True(Vector2.Distance(centre, new Vector2(ball.X, ball.Y)) > buttonRadius + ballRadius,
            $"the button at {centre} covers the ball at {ball}");
    }

    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);

    private static Camera GameSceneCamera(FrameHost host) => host.Runtime.MainCamera!;

    [Fact]
    public void The_button_comes_up_after_eight_seconds_of_a_turn_and_not_before_nor_between_turns()
    {
        // The turn's time counts from its first frame, the release's.
        using var host = LongTurn(out double begun);
        Assert.False(Offered);
        Assert.True(host.StepUntil(() => Offered, 1000));
        Assert.InRange(Seconds(host) - begun, 8.0, 8.0 + 1.5 / 60.0);
        // Paused time is not turn time.
        using var again = LongTurn(out begun);
        again.StepSeconds(4f);
        GUIManager.instance.ShowPauseGUI();
        again.StepSeconds(10f);
        Assert.False(Offered);
        GUIManager.instance.HidePauseGUI();
        Assert.True(again.StepUntil(() => Offered, 1000));
        Assert.InRange(Seconds(again) - begun, 8.0, 8.0 + 1.5 / 60.0);
        // Gone with the turn's end, and not up while aiming.
        Assert.True(again.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting, 60_000));
        again.Step();
        Assert.False(Offered);
        again.StepSeconds(10f);
        Assert.False(Offered);
    }

    [Fact]
    public void A_press_doubles_the_speed_a_second_press_undoes_it_and_the_turns_end_sets_one()
    {
        using var host = LongTurn();
        // F is the button's key, and does nothing while the button is not up.
        host.PressKey(Key.F);
        host.Step(2);
        Assert.Equal(1f, Scale(host));
        Assert.True(host.StepUntil(() => Offered, 1000));
        TapButton(host);
        Assert.Equal(2f, Scale(host));
        Assert.True(Fast.isFast);
        host.PressKey(Key.F);
        host.Step(2);
        Assert.Equal(1f, Scale(host));
        TapButton(host);
        Assert.Equal(2f, Scale(host));
        Assert.True(host.StepUntil(() => BallsInPlay == 0 && !ShootHandler.instance.isShooting, 60_000));
        host.Step();
        Assert.Equal(1f, Scale(host));
        Assert.False(Fast.isFast);
        // The next turn starts at normal speed, without the button.
        host.StepSeconds(1f);
        FireUp(host);
        host.Step(30);
        Assert.Equal(1f, Scale(host));
        Assert.False(Offered);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("tutorial")]
    [InlineData("P key")]
    public void Pause_and_tutorial_hold_the_game_and_it_goes_on_at_the_double_speed_it_had(string how)
    {
        using var host = Offering();
        TapButton(host);
        Assert.Equal(2f, Scale(host));
        switch (how)
        {
            case "pause": Assert.True(Press(host, Bar, "PauseButton")); break;
            case "tutorial": Assert.True(Press(host, Bar, "TutorialButton")); break;
            case "P key": host.PressKey(Key.P); break;
        }
        host.Step(30);
        // The screen holds the game; the speed waits for it.
        Assert.True(host.Runtime.Time.Held);
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);
        switch (how)
        {
            case "pause": Assert.True(Press(host, "PauseGUI", "ResumeButton")); break;
            case "tutorial": Assert.True(Press(host, "TutorialGUI", "CloseButton")); break;
            case "P key": host.PressKey(Key.P); break;
        }
        host.Step();
        Assert.Equal(2f, Scale(host));
        Assert.True(Fast.isFast);
    }

    [Fact]
    public void Going_home_from_pause_during_a_fast_turn_gives_the_menu_normal_speed()
    {
        using var host = Offering();
        TapButton(host);
        Assert.True(Press(host, Bar, "PauseButton"));
        host.Step(5);
        Assert.True(Press(host, "PauseGUI", "HomeButton"));
        host.Step();
        Assert.Equal(GameState.menu, GameManager.instance.gameState);
        Assert.Equal(1f, Scale(host));
        Assert.False(Fast.isFast);
    }

    [Fact]
    public void A_game_over_during_a_fast_turn_sets_normal_speed()
    {
        using var host = Offering();
        TapButton(host);
        Assert.Equal(2f, Scale(host));
        GameManager.instance.GameOver();
        host.Step();
        Assert.Equal(1f, Scale(host));
        Assert.False(Offered);
        Assert.True(Shown(host, "GameOverGUI") || Shown(host, "OneMoreChanceGUI"));
    }

    /// <summary>Every physics step's position of the first ball in play.</summary>
    private sealed class BallTrack : Component
    {
        public readonly List<Vector2> steps = new();

        protected internal override void FixedUpdate()
        {
            // The flight only: a caught ball's way home is a per-frame move, not the physics.
            if (BallsContainer.instance.childCount() == 0 || !BallAt(0).InFlight) return;
            var p = BallAt(0).rigidBody.Transform.Position;
            steps.Add(new Vector2(p.X, p.Y));
        }
    }

    [Fact]
    public void At_double_speed_the_physics_takes_the_same_steps_twice_as_often()
    {
        List<Vector2> Track(float scale)
        {
            using var host = Started(seed: 4);
            host.StepSeconds(1.5f);
            var track = new SceneObject("Track", host.Runtime).AddComponent<BallTrack>();
            FireAt(host, 55f);
            host.Runtime.Time.TimeScale = scale;
            long first = host.Runtime.FixedStepCount;
            host.StepUntil(() => BallsInPlay == 0, 20_000);
            return track.steps;
        }
        var normal = Track(1f);
        var fast = Track(2f);
        // A flight of some length, the same step by step. The catch is seen between frames, so
        // the faster run may take the steps of one more frame (two) before it.
        Assert.True(normal.Count > 50, $"{normal.Count} steps");
        Assert.InRange(fast.Count - normal.Count, 0, 2);
        Assert.Equal(normal, fast.GetRange(0, normal.Count));
    }
}
