/*
 * Checks a screen canvas on a small stage without the game: a test adds pieces, effects and
 * elements, then calls MakeCanvas, which shows the screen and starts the spawn effects, and steps
 * frames. Probe effects record when they ran, so order, delays and replays can be read from frame
 * numbers. Elements must be set up before MakeCanvas for the first show to play them. Delays are
 * given in seconds and the stage runs 60 frames a second, so half a second is 30 steps.
 */
using System.Collections;
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Game.Tests.Effects;
using static Tiltshot.Game.Tests.Effects.EffectStage;

namespace Tiltshot.Game.Tests.Screens;

/// <summary>Showing, re-showing and hiding a screen canvas, and how its elements run their effect lists.</summary>
public class GUICanvasTests
{
    /// <summary>Records the frames its start routine begins and ends, and runs its effect for a set number of frames.</summary>
    private sealed class Probe : GUIEffect
    {
        public int frames = 1;
        /// <summary>
        /// Gets one entry per run, so its count tells how often the effect was played.
        /// </summary>
        public readonly List<long> starts = new();
        public readonly List<long> ends = new();

        /// <summary>
        /// The end is noted as many frames after the start as the field says: with 5, a run begun
        /// in frame 10 ends in frame 15.
        /// </summary>
        public override IEnumerator effect()
        {
            starts.Add(Time.FrameCount);
            for (int i = 0; i < frames; i++) yield return null;
            ends.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// Builds a stage with one element whose spawn list holds the given effects in the order
    /// passed; with no arguments the list is empty. The stage comes back open, so the caller has to
    /// dispose of it.
    /// </summary>
    private static (EffectStage s, SceneObject piece, GUIElement element) OneElement(params Func<SceneObject, EffectStage, GUIEffect>[] spawn)
    {
        var s = new EffectStage();
        var piece = s.Piece("Piece", Vector2.Zero, new Vector2(300, 120));
        var effects = spawn.Select(f => f(piece, s)).ToList();
        var element = s.Add<GUIElement>(piece, e => e.spawnEffects = effects);
        return (s, piece, element);
    }

    [Fact]
    public void A_spawn_list_starts_each_effect_after_the_previous_start_routine_has_ended()
    {
        var (s, _, element) = OneElement(
            (p, st) => st.Add<Probe>(p, e => e.frames = 5),
            (p, st) => st.Add<Probe>(p, e => { e.frames = 2; e.secondsToWaitToStart = 0.5f; }),
            (p, st) => st.Add<Probe>(p, e => e.frames = 1));
        using var _ = s;
        s.MakeCanvas();
        s.Step(120);
        var probes = element.spawnEffects.Cast<Probe>().ToArray();
        Assert.All(probes, p => Assert.Single(p.starts));
        // The first probe runs 5 frames and the second's delay of 0.5 s is 30 more, so the second
        // starts at least 35 frames after the first. A delay counted from the first one's start
        // would fail here.
        Assert.True(probes[1].starts[0] >= probes[0].ends[0] + 30, "the second waits its own delay after the first has ended");
        Assert.True(probes[2].starts[0] > probes[1].ends[0]);
    }

    [Fact]
    public void Activating_a_shown_canvas_replays_the_spawn_without_hiding_it()
    {
        var (s, piece, element) = OneElement((p, st) => st.Add<Probe>(p));
        using var _ = s;
        var canvas = s.MakeCanvas();
        s.Step(10);
        canvas.activateCanvas();
        s.Step(10);
        // One run comes from MakeCanvas and one from the call on the canvas already shown.
        Assert.Equal(2, ((Probe)element.spawnEffects[0]).starts.Count);
        Assert.True(s.Root.ActiveSelf);
    }

    [Fact]
    public void Activating_a_hidden_canvas_shows_it_and_plays_the_spawn_twice_back_to_back()
    {
        var (s, piece, element) = OneElement((p, st) => st.Add<Probe>(p));
        using var _ = s;
        var canvas = s.MakeCanvas();
        s.Step(10);
        s.Root.SetActive(false);
        canvas.activateCanvas();
        s.Step(10);
        var probe = (Probe)element.spawnEffects[0];
        // The first run is from MakeCanvas. The call adds two: one as the object turns active, and
        // the one it also gives a shown canvas.
        Assert.Equal(3, probe.starts.Count);
        Assert.Equal(probe.starts[1], probe.starts[2]);
    }

    [Fact]
    public void Activating_during_the_deactivation_wait_makes_buttons_usable_again_but_the_hide_still_comes()
    {
        using var s = new EffectStage();
        var piece = s.Piece("Button", Vector2.Zero, new Vector2(300, 120));
        var button = s.Add<Button>(piece);
        var fadeOut = s.Add<FadeOut>(piece, f => f.animationVelocity = 1f);
        var fadeIn = s.Add<FadeIn>(piece, f => f.animationVelocity = 1f);
        s.Add<GUIElement>(piece, e =>
        {
            e.spawnEffects = new List<GUIEffect> { fadeIn };
            e.disappearEffects = new List<GUIEffect> { fadeOut };
        });
        var canvas = s.MakeCanvas(secondsToWaitBeforeDeactivating: 1f);
        // A second and a half, enough for the fade-in to finish before the hide begins.
        s.Step(90);
        Assert.Equal(1f, Alpha(piece));

        canvas.deactivateCanvas();
        Assert.False(button.interactable);
        s.Step(20);
        Assert.True(fadeOut.isExecuting);

        canvas.activateCanvas();
        Assert.True(button.interactable);
        Assert.False(fadeOut.isExecuting);
        s.Step(2);
        Assert.True(fadeIn.isExecuting, "the spawn plays again");
        Assert.True(s.Root.ActiveSelf);

        // Steps of 20, 2 and 40 make 62 frames since deactivateCanvas, just past its wait of 60;
        // activating did not cancel that wait.
        s.Step(40); // the first second of the deactivation has passed
        Assert.False(s.Root.ActiveSelf);
    }

    [Fact]
    public void Deactivating_a_hidden_canvas_does_nothing()
    {
        var (s, piece, _) = OneElement((p, st) => st.Add<Probe>(p));
        using var _ = s;
        var canvas = s.MakeCanvas(secondsToWaitBeforeDeactivating: 0.1f);
        s.Step(5);
        s.Root.SetActive(false);
        canvas.deactivateCanvas();
        s.Root.SetActive(true);
        s.Step(30);
        Assert.True(s.Root.ActiveSelf);
        // Without disappear effects a real deactivation would have made the piece transparent at
        // once, so full alpha shows that none was begun.
        Assert.Equal(1f, Alpha(piece));
    }

    [Fact]
    public void An_element_delay_runs_on_the_screens_clock_while_game_time_stands_still()
    {
        var (s, _, element) = OneElement((p, st) => st.Add<Probe>(p));
        using var _ = s;
        element.secondsToWaitToStart = 2f;
        s.Runtime.Time.TimeScale = 0f;
        s.MakeCanvas();
        // The delay of 2 s is 120 frames: nothing may have started at 118, and the effect must
        // have by 122.
        s.Step(118);
        var probe = (Probe)element.spawnEffects[0];
        Assert.Empty(probe.starts);
        s.Step(4);
        Assert.Single(probe.starts);
    }

    [Fact]
    public void Every_shown_button_below_the_canvas_is_made_usable_each_time_the_screen_is_shown()
    {
        using var s = new EffectStage();
        var panel = s.Piece("Panel", Vector2.Zero, new Vector2(600, 600));
        var inner = s.Add<Button>(s.Piece("Coins", Vector2.Zero, new Vector2(200, 100), parent: panel));
        var hiddenPiece = s.Piece("Hidden", Vector2.Zero, new Vector2(200, 100), parent: panel);
        var hidden = s.Add<Button>(hiddenPiece);
        hiddenPiece.SetActive(false);
        hidden.interactable = false;
        s.MakeCanvas();
        // Set after MakeCanvas, because the first show would have made the button usable again.
        inner.interactable = false;

        // Turning the object off and on counts as a new show, without a call to activateCanvas.
        s.Root.SetActive(false);
        s.Root.SetActive(true);
        Assert.True(inner.interactable);
        Assert.False(hidden.interactable, "a button that is not shown is left alone");
    }

    [Fact]
    public void An_element_without_disappear_effects_turns_transparent_at_once_and_is_whole_again_next_time()
    {
        var (s, piece, _) = OneElement();
        using var _ = s;
        var canvas = s.MakeCanvas(secondsToWaitBeforeDeactivating: 0.2f);
        s.Step(3);
        canvas.deactivateCanvas();
        // Read with no frame stepped, so the change has to happen inside the call; the canvas
        // itself stays until its wait of 12 frames is over.
        Assert.Equal(0f, Alpha(piece));
        s.Step(20);
        Assert.False(s.Root.ActiveSelf);
        canvas.activateCanvas();
        Assert.Equal(1f, Alpha(piece));
    }
}
