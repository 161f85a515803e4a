/*
 * Follows pieces frame by frame while an element's spawn or disappear effects move or scale them.
 * Most tests take a stage and a piece at its resting place from Stage, add the effect, list it in
 * a GUIElement and add the canvas last, which sets things going. Record or a plain loop then steps
 * the clock and collects positions or scales, and the checks run over the whole path as well as
 * its end. Expected points are compared exactly, so effects must land on their targets and not
 * merely come near them.
 */
using System.Numerics;
using Tiltshot.Engine;
using static Tiltshot.Game.Tests.Effects.EffectStage;

namespace Tiltshot.Game.Tests.Effects;

/// <summary>The slides, the spring and the scale effects, driven through an element as a screen drives them.</summary>
public class MotionEffectTests
{
    /// <summary>
    /// Half this size enters the expected edge positions. A piece is just outside the 1080 × 1920
    /// canvas at 540 + 100 = 640 sideways and 960 + 50 = 1010 up or down.
    /// </summary>
    private static readonly Vector2 PieceSize = new(200, 100);

    /// <summary>
    /// The caller owns the stage and must dispose it. The position given here is the rest that
    /// slides return to.
    /// </summary>
    private static (EffectStage stage, SceneObject piece) Stage(Vector2 rest)
    {
        var s = new EffectStage();
        return (s, s.Piece("Piece", rest, PieceSize));
    }

    /// <summary>
    /// Call it after the effects are added and before MakeCanvas. The order of the arguments is the
    /// order in which the effects start.
    /// </summary>
    private static GUIElement Element(EffectStage s, SceneObject piece, params GUIEffect[] spawn) =>
        s.Add<GUIElement>(piece, e => e.spawnEffects = spawn.ToList());

    /// <summary>
    /// The condition is tested before each step and the position stored after it, so the last entry
    /// belongs to the frame in which the condition came true. If it holds from the start the path
    /// is empty, and path[^1] would throw.
    /// </summary>
    private static List<Vector2> Record(EffectStage s, SceneObject piece, int frames, Func<bool>? until = null)
    {
        var path = new List<Vector2>();
        for (int i = 0; i < frames && (until == null || !until()); i++)
        {
            s.Step();
            path.Add(Anchored(piece));
        }
        return path;
    }

    [Theory]
    // start, resistance point, final
    [InlineData(-900f, 600f, 0f, true)]
    [InlineData(100f, 100f, 0f, false)]   // starting on R: 0/0 power, the pull is skipped
    public void Elastic_spawn_is_pulled_towards_the_resistance_point_then_springs_to_rest(float startX, float rX, float finalX, bool pulls)
    {
        var (s, piece) = Stage(new Vector2(finalX, 300));
        using var _ = s;
        var elastic = s.Add<ElasticSpawnFromSide>(piece, e =>
        {
            e.startPoint = new Vector3(startX, 300, 0);
            e.pointToReachWhenResistanceEqualPower = new Vector3(rX, 300, 0);
            e.finalPosition = new Vector2(finalX, 300);
            e.elasticPower = 400f;
            e.returningPower = 30f;
        });
        var after = s.Add<FadeIn>(piece);
        Element(s, piece, elastic, after);
        s.MakeCanvas();

        // The follow-up fade serves as the signal that the spring has ended.
        var path = Record(s, piece, 600, () => after.isExecuting);
        Assert.True(after.isExecuting, "the next effect waits for the spring to end");
        Assert.Equal(new Vector2(finalX, 300), path[^1]);
        Assert.All(path, p => Assert.Equal(300f, p.Y));
        // In the first row the lower bound below is -900 + 1500 × 0.7 = 150 and the upper one is
        // 600.
        float furthest = path.Max(p => p.X);
        if (pulls)
        {
            // Pulled about four fifths of the way to R, never past it.
            Assert.InRange(furthest, startX + (rX - startX) * 0.7f, rX);
            // Several frames beyond the resting point show a real swing past it, not a single
            // stray frame.
            Assert.True(path.Count(p => p.X > finalX) > 3);
        }
        else
        {
            // Straight from R back to rest, faster every frame.
            Assert.Equal(startX, path[0].X);
            // Each step must be at least as long as the one before. The frame that lands on the
            // final point is exempt, as its step is cut short there.
            for (int i = 2; i < path.Count; i++) Assert.True(path[i - 1].X - path[i].X >= path[i - 2].X - path[i - 1].X || path[i].X == finalX);
            Assert.True(path[1].X < startX);
        }
    }

    [Fact]
    public void Elastic_spawn_waits_its_delay_at_the_start_point_and_holds_the_next_effect_until_it_rests()
    {
        var (s, piece) = Stage(new Vector2(0, 0));
        using var _ = s;
        var elastic = s.Add<ElasticSpawnFromSide>(piece, e =>
        {
            e.secondsToWaitToStart = 1f;
            e.startPoint = new Vector3(0, 1200, 0);
            e.pointToReachWhenResistanceEqualPower = new Vector3(0, -150, 0);
            e.finalPosition = Vector2.Zero;
            e.elasticPower = 300f;
            e.returningPower = 40f;
        });
        var next = s.Add<Enlarge>(piece);
        Element(s, piece, elastic, next);
        s.MakeCanvas();

        s.Step();
        Assert.Equal(new Vector2(0, 1200), Anchored(piece));
        // With the step above this makes 60 frames, the whole one-second delay; movement shows
        // within the next two.
        s.Step(59);
        Assert.Equal(new Vector2(0, 1200), Anchored(piece));
        s.Step(2);
        Assert.True(Anchored(piece).Y < 1200);
        Assert.False(next.isExecuting);

        Assert.True(s.Host.StepUntil(() => next.isExecuting, 600));
        Assert.Equal(Vector2.Zero, Anchored(piece));
    }

    /// <summary>
    /// A side slide starts at 640 and a vertical one at 1010, signed by the edge. The overshoot
    /// point lies 30 beyond rest, away from that edge: from the left 0 + 30, from the top 0 - 30.
    /// </summary>
    [Theory]
    // side, rest, expected start, expected overshoot point
    [InlineData(SpawnFromSide.Side.left, 0f, 100f, -640f, 100f, 30f, 100f)]
    [InlineData(SpawnFromSide.Side.right, 0f, 100f, 640f, 100f, -30f, 100f)]
    [InlineData(SpawnFromSide.Side.top, 50f, 0f, 50f, 1010f, 50f, -30f)]
    [InlineData(SpawnFromSide.Side.bottom, 50f, 0f, 50f, -1010f, 50f, 30f)]
    public void Spawn_from_side_starts_outside_its_edge_overshoots_by_the_offset_and_settles(
        SpawnFromSide.Side side, float restX, float restY, float startX, float startY, float overX, float overY)
    {
        var (s, piece) = Stage(new Vector2(restX, restY));
        using var _ = s;
        var slide = s.Add<SpawnFromSide>(piece, e =>
        {
            e.side = side;
            e.canvasParentRect = s.RootRect;
            e.maxReachOffset = 30f;
            e.animationVelocity = 1800f;
            e.afterMaxPointReachedAnimationVelocity = 300f;
        });
        Element(s, piece, slide);
        s.MakeCanvas();

        s.Step(); // before its first frame the piece is put outside; then it starts
        Assert.Equal(new Vector2(startX, startY), Anchored(piece));
        var path = Record(s, piece, 300, () => slide.isFinished);
        Assert.True(slide.isFinished);
        Assert.False(slide.isExecuting);
        // The exact point must be one of the recorded frames, so the slide has to stop on it and
        // not step across it.
        Assert.Contains(new Vector2(overX, overY), path);
        Assert.Equal(new Vector2(restX, restY), path[^1]);
        // A straight line: the other coordinate never changes.
        if (side is SpawnFromSide.Side.left or SpawnFromSide.Side.right) Assert.All(path, p => Assert.Equal(restY, p.Y));
        else Assert.All(path, p => Assert.Equal(restX, p.X));
        // The sign is flipped for right and top, where the overshoot is negative, so that one
        // check for 30 fits the four sides. This relies on rest being 0 along the moving axis in
        // each row.
        float extreme = side switch
        {
            SpawnFromSide.Side.left => path.Max(p => p.X),
            SpawnFromSide.Side.right => -path.Min(p => p.X),
            SpawnFromSide.Side.top => -path.Min(p => p.Y),
            _ => path.Max(p => p.Y),
        };
        Assert.Equal(30f, extreme);
    }

    [Fact]
    public void Spawn_from_side_goes_back_outside_when_its_element_is_hidden()
    {
        var (s, piece) = Stage(new Vector2(0, 100));
        using var _ = s;
        var slide = s.Add<SpawnFromSide>(piece, e => { e.side = SpawnFromSide.Side.left; e.canvasParentRect = s.RootRect; });
        Element(s, piece, slide);
        s.MakeCanvas();
        s.Step(120);
        Assert.Equal(new Vector2(0, 100), Anchored(piece));

        s.Root.SetActive(false);
        // Read without a step: hiding itself puts the piece outside, so the next showing cannot
        // flash it at rest.
        Assert.Equal(new Vector2(-640, 100), Anchored(piece));
    }

    [Theory]
    [InlineData(MoveOffScreen.Side.top, 100f, 200f, 100f, 1010f)]
    [InlineData(MoveOffScreen.Side.bottom, 100f, 200f, 100f, -1010f)]
    [InlineData(MoveOffScreen.Side.left, 100f, 200f, -640f, 200f)]
    [InlineData(MoveOffScreen.Side.right, 100f, 200f, 640f, 200f)]
    public void Move_off_screen_slides_from_rest_to_just_outside_its_edge(MoveOffScreen.Side side, float restX, float restY, float endX, float endY)
    {
        var (s, piece) = Stage(new Vector2(restX, restY));
        using var _ = s;
        var leave = s.Add<MoveOffScreen>(piece, e => { e.side = side; e.canvasParentRect = s.RootRect; e.animationVelocity = 2400f; });
        s.Add<GUIElement>(piece, e => e.disappearEffects = new List<GUIEffect> { leave });
        // Three seconds is 180 frames, more than the 120 allowed for the slide. A shorter wait
        // could hide the piece, and so put it back at rest, before the end point is read.
        var canvas = s.MakeCanvas(secondsToWaitBeforeDeactivating: 3f);
        s.Step(2);
        // Showing the canvas must leave a disappear effect unstarted.
        Assert.Equal(new Vector2(restX, restY), Anchored(piece));

        canvas.deactivateCanvas();
        var path = Record(s, piece, 120, () => leave.isFinished);
        Assert.True(leave.isFinished);
        Assert.Equal(new Vector2(endX, endY), path[^1]);
        if (side is MoveOffScreen.Side.top or MoveOffScreen.Side.bottom) Assert.All(path, p => Assert.Equal(restX, p.X));
        else Assert.All(path, p => Assert.Equal(restY, p.Y));

        // Hidden, the piece is back at rest for its next showing.
        s.Step(200);
        Assert.False(s.Root.ActiveSelf);
        Assert.Equal(new Vector2(restX, restY), Anchored(piece));
    }

    [Fact]
    public void Enlarge_grows_from_nothing_past_full_size_and_settles_at_full_size()
    {
        var (s, piece) = Stage(Vector2.Zero);
        using var _ = s;
        var grow = s.Add<Enlarge>(piece, e => { e.enlargmentVelocity = 3f; e.maxDilatationOffset = 0.2f; });
        Element(s, piece, grow);
        s.MakeCanvas();
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale); // shown: nothing until started

        var scales = new List<float>();
        for (int i = 0; i < 200 && !grow.isFinished; i++)
        {
            s.Step();
            scales.Add(piece.Transform.LocalScale.X);
        }
        Assert.True(grow.isFinished);
        // The first step starts the effect without growing the piece yet.
        Assert.Equal(0f, scales[0]);
        Assert.Equal(1.2f, scales.Max());
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(new Vector2(1f, 1f), piece.Transform.LocalScale.XY());
        // The exact match works because the peak is held to 1.2, as checked above; otherwise
        // IndexOf would give -1 and both loops would compare the wrong stretches.
        int peak = scales.IndexOf(1.2f);
        for (int i = 1; i <= peak; i++) Assert.True(scales[i] >= scales[i - 1]);
        for (int i = peak + 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1]);
    }

    [Fact]
    public void Pulsate_swings_between_full_and_enlarged_size_and_a_new_start_grows_again_from_where_it_is()
    {
        var (s, piece) = Stage(Vector2.Zero);
        using var _ = s;
        var pulse = s.Add<Pulsate>(piece, e => { e.enlargmentVelocity = 0.6f; e.maxDilatationOffset = 0.1f; });
        Element(s, piece, pulse);
        var canvas = s.MakeCanvas();

        var scales = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            s.Step();
            scales.Add(piece.Transform.LocalScale.X);
        }
        Assert.True(pulse.isExecuting);
        // Equal bounds demand a minimum of exactly 1, so the piece neither shrinks below full size
        // nor starts from nothing as Enlarge does.
        Assert.InRange(scales.Min(), 1f, 1f);
        Assert.Equal(1.1f, scales.Max(), 5);
        int peaks = 0;
        // A peak is higher than the frame before and no lower than the frame after, so a flat top
        // counts once.
        for (int i = 1; i < scales.Count - 1; i++) if (scales[i] > scales[i - 1] && scales[i] >= scales[i + 1]) peaks++;
        Assert.True(peaks >= 2, $"pulsed {peaks} times");

        // Shrinking now: a fresh start turns it round and it grows from its current size.
        while (!pulse.reachedMaxDilatation) s.Step();
        // Three frames of shrinking leave room to grow below the upper limit before the restart.
        s.Step(3);
        float now = piece.Transform.LocalScale.X;
        // The canvas is already shown; activating it again starts the spawn effects anew.
        canvas.activateCanvas();
        s.Step(2);
        Assert.True(piece.Transform.LocalScale.X > now);
        Assert.True(piece.Transform.LocalScale.X < 1.1f);
    }
}
