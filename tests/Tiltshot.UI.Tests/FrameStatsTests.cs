using Tiltshot.Desktop;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

public class FrameStatsTests
{
    // A run's figures: slow, allocating start-up frames in the first fifth, then steady frames
    // with some spread and an occasional small allocation.
    private static long Ticks(long i, long n) => i < n / 5 ? 40_000_000 + i : 9_000 + i * 7919 % 6_000 + (i % 500 == 0 ? 2_000_000 : 0);
    /// <summary>
    /// A megabyte per start-up frame, then 800 bytes in every hundredth, about 8 a frame. A single
    /// start-up frame counted by mistake would stand out.
    /// </summary>
    private static long Bytes(long i, long n) => i < n / 5 ? 1 << 20 : i % 100 == 0 ? 800 : 0;

    // Optimised from the first call: no switch to other code in the middle of its loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static long Feed(FrameStats stats, long n)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = 0; i < n; i++) stats.Add(Ticks(i, n), 3 * i % 11, 0, 0, Bytes(i, n));
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(256)]
    [InlineData(257)]
    [InlineData(300)]
    [InlineData(10_007)]
    [InlineData(3_000_000)]
    public void Means_and_p99_over_the_last_80_percent_are_kept_in_fixed_memory(long n)
    {
        using var rt = new Runtime(1);
        // The same frames once before, on stats of their own: the first calls of the stats'
        // methods (and the runtime's work that comes with them) fall there.
        Feed(new FrameStats(rt), n);
        // Even then the runtime now and then books a few kilobytes of its own to this thread in
        // the middle of the frames (about one run in ten, with no collection in between). What
        // the stats allocate comes with the frames and shows in every pass: none of up to five
        // passes may take any.
        FrameStats stats = null!;
        long least = long.MaxValue;
        for (int pass = 0; pass < 5 && least != 0; pass++)
        {
            stats = new FrameStats(rt);
            least = Math.Min(least, Feed(stats, n));
        }
        Assert.Equal(0, least);

        // The figures as if every frame had been kept.
        long steady = (long)Math.Ceiling(n * 0.8);
        var frames = new long[steady];
        double ticks = 0, bytes = 0;
        for (long i = n - steady; i < n; i++)
        {
            frames[i - (n - steady)] = Ticks(i, n);
            ticks += Ticks(i, n);
            bytes += Bytes(i, n);
        }
        Array.Sort(frames);
        double p99 = frames[Math.Clamp((int)Math.Ceiling(steady * 0.99) - 1, 0, (int)steady - 1)];

        Assert.Equal(n, stats.Count);
        if (n <= FrameStats.MaxBlocks) Assert.Equal(steady, stats.SteadyFrames);
        else Assert.InRange(stats.SteadyFrames, steady - n / (FrameStats.MaxBlocks / 2), steady);
        double ticksPerMicro = System.Diagnostics.Stopwatch.Frequency / 1e6;
        Assert.Equal(ticks / steady / ticksPerMicro, stats.FrameMicrosMean, tolerance: ticks / steady / ticksPerMicro * 0.01);
        Assert.Equal(bytes / steady, stats.BytesAllocatedPerFrame, tolerance: Math.Max(1, bytes / steady * 0.02));
        Assert.Equal(p99, stats.P99Ticks(), tolerance: p99 / 32);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(15L)]
    [InlineData(16L)]
    [InlineData(17L)]
    [InlineData(1_000L)]
    [InlineData(16_666_667L)]
    [InlineData(1L << 40)]
    [InlineData(long.MaxValue)]
    public void A_frame_time_is_read_back_from_its_histogram_step_to_within_1_in_32(long ticks)
    {
        // The tolerance shrinks with the value: 31.25 ticks for 1,000 and none for 0, which must
        // come back exactly.
        double back = FrameStats.BinMiddle(FrameStats.Bin(ticks));
        if (ticks <= 1L << 41) Assert.Equal(ticks, back, tolerance: ticks / 32.0);
        else Assert.Equal(FrameStats.Bins - 1, FrameStats.Bin(ticks)); // past 18 minutes: the last step
    }

    /// <summary>Loads the second scene from inside a frame, as a game's splash does.</summary>
    private sealed class Loader : Component
    {
        public int frames;
        protected override void Update()
        {
            // Equality makes the load happen once. The first update falls in the step before
            // counting starts, so the hundredth is counted frame 99.
            if (++frames == 100) Runtime.Scenes.Load(1);
        }
    }

    /// <summary>Makes a megabyte of objects when it starts.</summary>
    private sealed class Heavy : Component
    {
        public byte[]? data;
        protected override void Start() => data = new byte[1 << 20];
    }

    [Fact]
    public void The_frames_of_a_scene_load_are_not_steady_even_in_a_short_run()
    {
        using var host = new FrameHost();
        var rt = host.Runtime;
        rt.Scenes.Register(0, "splash", r => new SceneObject("loader", r).AddComponent<Loader>());
        rt.Scenes.Register(1, "game", r =>
        {
            for (int i = 0; i < 4; i++) new SceneObject("heavy" + i, r).AddComponent<Heavy>();
        });
        rt.Scenes.Load(0);
        host.Step();

        var stats = new FrameStats(rt);
        for (int i = 0; i < 200; i++)
        {
            stats.Begin();
            host.Step();
            stats.End();
        }
        Assert.Equal("game", rt.Scenes.ActiveName);
        // Loaded in the 99th counted frame; its objects started in the 100th.
        Assert.Equal(100, stats.SteadyFrames);
        Assert.True(stats.BytesAllocatedPerFrame < 1024, $"{stats.BytesAllocatedPerFrame} bytes a frame: the load was counted");
    }
}

public class FrameStatsSwapTests
{
    [Fact]
    public void The_swap_is_averaged_over_the_steady_frames_like_the_other_figures()
    {
        using var rt = new Runtime(1);
        var stats = new FrameStats(rt);
        // Ten start-up frames with a slow first swap, then forty steady ones.
        for (long i = 0; i < 50; i++) stats.Add(20_000, 0, 0, 0, 0, i < 10 ? 9_000_000 : 1_000 + i % 2 * 200);
        double ticksPerMicro = System.Diagnostics.Stopwatch.Frequency / 1e6;
        Assert.Equal(40, stats.SteadyFrames);
        // Frames 10 to 49 alternate between 1,000 and 1,200 ticks, a mean of 1,100. With the ten
        // slow swaps included it would be 1,800,880.
        Assert.Equal(1_100 / ticksPerMicro, stats.PresentMicrosMean, tolerance: 1e-9);
    }
}
