using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// Per-frame CPU times and managed allocations of a run, written as one JSON object at exit.
/// Means, the 99th percentile and the bytes per frame are taken over the steady part of the run:
/// the last 80 % of the frames, never including the last scene load (the frame that loads it and
/// the next, where its objects start), so
/// start-up (loading, first-time compilation) does not hide the steady state.
///
/// The memory is the same for ten frames and ten billion: frames are summed in at most
/// <see cref="MaxBlocks"/> blocks of consecutive frames, each with its sums and a histogram of
/// frame times; when every block is used, neighbours merge and blocks hold twice as many frames.
/// So the steady part starts at the first block boundary at or after the 80 % mark (fewer than
/// 1/128 of the frames late, exact up to 256 frames), and the 99th percentile is read from a
/// histogram with 16 steps per doubling (within 3 %).
/// </summary>
internal sealed class FrameStats
{
    public const int MaxBlocks = 256;

    // Figures summed per block, in this order.
    private const int FrameTime = 0, UpdateTime = 1, PhysicsTime = 2, DrawTime = 3, Allocated = 4, PresentTime = 5, Figures = 6;

    // Histogram of frame ticks: exact below 16, then 16 steps for each doubling up to 2^40 ticks
    // (18 minutes at nanosecond ticks); anything longer counts in the last step.
    private const int StepBits = 4, Steps = 1 << StepBits, TopExponent = 40;
    internal const int Bins = Steps * (TopExponent - StepBits + 2);

    private readonly long[] sums = new long[MaxBlocks * Figures];
    private readonly int[] histogram = new int[MaxBlocks * Bins];
    private readonly long[] blockFrames = new long[MaxBlocks];
    private int blocks;
    private long blockLength = 1;

    private long total;      // every frame of the run
    private long origin;     // the run's index of the first frame in the blocks
    private bool sceneLoaded;
    private long frameStart, allocStart;

    /// <summary>Starts counting the runtime's frames; a scene it loads drops every frame up to the load from the steady part.</summary>
    public FrameStats(Runtime runtime)
    {
        Runtime = runtime;
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public Runtime Runtime { get; }

    /// <summary>Every frame counted.</summary>
    public long Count => total;

    /// <summary>Marks the start of a frame's work.</summary>
    public void Begin()
    {
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of the frame's work (before any wait for the next frame); the window's frames give the ticks their swap took.</summary>
    public void End(long presentTicks = 0)
    {
        long ticks = Stopwatch.GetTimestamp() - frameStart;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        Add(ticks, Runtime.LastUpdateTicks, Runtime.LastPhysicsTicks, Runtime.LastDrawTicks, bytes, presentTicks);
    }

    private void OnSceneLoaded(int buildIndex) => sceneLoaded = true;

    /// <summary>Counts one frame's figures (ticks of the stopwatch and bytes).</summary>
    internal void Add(long frameTicks, long updateTicks, long physicsTicks, long drawTicks, long bytes, long presentTicks = 0)
    {
        total++;
        if (sceneLoaded)
        {
            // The frame that loaded a scene, the next one (where its objects start) and
            // everything before them are start-up.
            sceneLoaded = false;
            Array.Clear(sums);
            Array.Clear(histogram);
            Array.Clear(blockFrames);
            blocks = 0;
            blockLength = 1;
            origin = total + 1;
            return;
        }
        if (total <= origin) return;
        if (blocks == 0 || blockFrames[blocks - 1] == blockLength)
        {
            if (blocks == MaxBlocks) MergeNeighbours();
            blocks++;
        }
        int b = blocks - 1;
        blockFrames[b]++;
        int s = b * Figures;
        sums[s + FrameTime] += frameTicks;
        sums[s + UpdateTime] += updateTicks;
        sums[s + PhysicsTime] += physicsTicks;
        sums[s + DrawTime] += drawTicks;
        sums[s + Allocated] += bytes;
        sums[s + PresentTime] += presentTicks;
        histogram[b * Bins + Bin(frameTicks)]++;
    }

    // Every block is full here: pairs become one block of twice the length.
    private void MergeNeighbours()
    {
        for (int to = 0; to < MaxBlocks / 2; to++)
        {
            int a = 2 * to, c = a + 1;
            blockFrames[to] = blockFrames[a] + blockFrames[c];
            for (int f = 0; f < Figures; f++) sums[to * Figures + f] = sums[a * Figures + f] + sums[c * Figures + f];
            for (int i = 0; i < Bins; i++) histogram[to * Bins + i] = histogram[a * Bins + i] + histogram[c * Bins + i];
        }
        Array.Clear(blockFrames, MaxBlocks / 2, MaxBlocks / 2);
        Array.Clear(sums, MaxBlocks / 2 * Figures, MaxBlocks / 2 * Figures);
        Array.Clear(histogram, MaxBlocks / 2 * Bins, MaxBlocks / 2 * Bins);
        blocks = MaxBlocks / 2;
        blockLength *= 2;
    }

    internal static int Bin(long ticks)
    {
        if (ticks < Steps) return (int)Math.Max(ticks, 0);
        int e = BitOperations.Log2((ulong)ticks) - StepBits;
        if (e > TopExponent - StepBits) return Bins - 1;
        return Steps * (e + 1) + (int)((ticks >> e) - Steps);
    }

    /// <summary>The middle of a bin's range of ticks.</summary>
    internal static double BinMiddle(int bin)
    {
        if (bin < Steps) return bin;
        int e = bin / Steps - 1;
        long low = (long)(Steps + bin % Steps) << e;
        return low + ((1L << e) - 1) / 2.0;
    }

    /// <summary>The first block of the steady part.</summary>
    private int SteadyBlock
    {
        get
        {
            long mark = total - (long)Math.Ceiling(total * 0.8);
            if (mark <= origin) return 0;
            long into = mark - origin;
            return (int)Math.Min(blocks, (into + blockLength - 1) / blockLength);
        }
    }

    /// <summary>Frames in the steady part.</summary>
    public long SteadyFrames
    {
        get
        {
            long n = 0;
            for (int b = SteadyBlock; b < blocks; b++) n += blockFrames[b];
            return n;
        }
    }

    private static double Micros(double ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private double Mean(int figure)
    {
        long n = 0;
        double sum = 0;
        for (int b = SteadyBlock; b < blocks; b++)
        {
            n += blockFrames[b];
            sum += sums[b * Figures + figure];
        }
        return n == 0 ? 0 : sum / n;
    }

    public double FrameMicrosMean => Micros(Mean(FrameTime));
    public double UpdateMicrosMean => Micros(Mean(UpdateTime));
    public double PhysicsMicrosMean => Micros(Mean(PhysicsTime));
    public double DrawMicrosMean => Micros(Mean(DrawTime));
    public double PresentMicrosMean => Micros(Mean(PresentTime));
    public double BytesAllocatedPerFrame => Mean(Allocated);

    /// <summary>The frame time at or under which 99 % of the steady frames took (the smallest such, to within a histogram step).</summary>
    public double FrameMicrosP99 => Micros(P99Ticks());

    internal double P99Ticks()
    {
        int first = SteadyBlock;
        long n = SteadyFrames;
        if (n == 0) return 0;
        long rank = (long)Math.Ceiling(n * 0.99); // the rank-th smallest frame
        long seen = 0;
        for (int bin = 0; bin < Bins; bin++)
        {
            for (int b = first; b < blocks; b++) seen += histogram[b * Bins + bin];
            if (seen >= rank) return BinMiddle(bin);
        }
        return BinMiddle(Bins - 1);
    }

    /// <summary>Writes the stats and the game's counters. False (with a log line) when the file cannot be written.</summary>
    public bool Write(string path, bool headless, string stateHash)
    {
        var runtime = Runtime;
        var counters = new Dictionary<string, double>();
        runtime.CollectStats(counters);
        for (int i = 0; i < runtime.StatsSources.Count; i++)
        {
            try { runtime.StatsSources[i].CollectStats(counters); }
            catch (Exception e) { runtime.Log.Error($"A stats source ({runtime.StatsSources[i].GetType().Name}) failed: {e.Message}"); }
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
            using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", total);
            w.WriteNumber("gameSeconds", Math.Round(runtime.Time.TimeAsDouble, 6));
            w.WriteNumber("frameMicrosMean", Math.Round(FrameMicrosMean, 2));
            w.WriteNumber("frameMicrosP99", Math.Round(FrameMicrosP99, 2));
            w.WriteNumber("updateMicrosMean", Math.Round(UpdateMicrosMean, 2));
            w.WriteNumber("physicsMicrosMean", Math.Round(PhysicsMicrosMean, 2));
            w.WriteNumber("drawMicrosMean", Math.Round(DrawMicrosMean, 2));
            w.WriteNumber("presentMicrosMean", Math.Round(PresentMicrosMean, 2));
            w.WriteNumber("bytesAllocatedPerFrame", Math.Round(BytesAllocatedPerFrame, 2));
            w.WriteNumber("steadyFrames", SteadyFrames);
            w.WriteNumber("gcCollections", GC.CollectionCount(0));
            w.WriteNumber("seed", runtime.Random.Seed);
            w.WriteBoolean("headless", headless);
            w.WriteString("stateHash", stateHash);
            w.WriteString("scene", runtime.Scenes.ActiveName);
            w.WriteNumber("uiClicks", runtime.UI.ClickCount);
            foreach (var kv in counters)
            {
                if (kv.Key is "frames" or "gameSeconds" or "stateHash") continue;
                if (double.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"The stats file {path} cannot be written: {e.Message}");
            return false;
        }
    }
}
