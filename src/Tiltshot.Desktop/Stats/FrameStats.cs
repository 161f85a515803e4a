using System.Diagnostics;
using System.Text.Json;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// Per-frame CPU times and managed allocations of a run, written as one JSON object at exit.
/// Means, the 99th percentile and the bytes per frame are taken over the last 80 % of the frames,
/// so start-up (loading, first-time compilation) does not hide the steady state.
/// </summary>
internal sealed class FrameStats
{
    private long[] frame = new long[4096], update = new long[4096], physics = new long[4096], draw = new long[4096], allocated = new long[4096];
    private int count;
    private long frameStart, allocStart;

    public int Count => count;

    /// <summary>Marks the start of a frame's work.</summary>
    public void Begin()
    {
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of the frame's work (before any wait for the next frame).</summary>
    public void End(Runtime runtime)
    {
        long ticks = Stopwatch.GetTimestamp() - frameStart;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (count == frame.Length) Grow();
        frame[count] = ticks;
        update[count] = runtime.LastUpdateTicks;
        physics[count] = runtime.LastPhysicsTicks;
        draw[count] = runtime.LastDrawTicks;
        allocated[count] = bytes;
        count++;
    }

    private void Grow()
    {
        int n = frame.Length * 2;
        Array.Resize(ref frame, n);
        Array.Resize(ref update, n);
        Array.Resize(ref physics, n);
        Array.Resize(ref draw, n);
        Array.Resize(ref allocated, n);
    }

    /// <summary>The first frame of the steady part (the last 80 %).</summary>
    private int SteadyStart => count - (int)Math.Ceiling(count * 0.8);

    private static double Micros(double ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    private double Mean(long[] values)
    {
        int from = SteadyStart;
        if (count - from <= 0) return 0;
        double sum = 0;
        for (int i = from; i < count; i++) sum += values[i];
        return sum / (count - from);
    }

    public double FrameMicrosMean => Micros(Mean(frame));
    public double BytesAllocatedPerFrame => Mean(allocated);

    public double FrameMicrosP99
    {
        get
        {
            int from = SteadyStart, n = count - from;
            if (n <= 0) return 0;
            var sorted = frame.AsSpan(from, n).ToArray();
            Array.Sort(sorted);
            int index = Math.Clamp((int)Math.Ceiling(n * 0.99) - 1, 0, n - 1);
            return Micros(sorted[index]);
        }
    }

    /// <summary>Writes the stats and the game's counters. False (with a log line) when the file cannot be written.</summary>
    public bool Write(string path, Runtime runtime, bool headless, string stateHash)
    {
        var counters = new Dictionary<string, double>();
        for (int i = 0; i < runtime.StatsSources.Count; i++)
        {
            try { runtime.StatsSources[i].CollectStats(counters); }
            catch (Exception e) { Log.Error($"A stats source ({runtime.StatsSources[i].GetType().Name}) failed: {e.Message}"); }
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
            using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", count);
            w.WriteNumber("gameSeconds", Math.Round(runtime.Time.TimeAsDouble, 6));
            w.WriteNumber("frameMicrosMean", Math.Round(FrameMicrosMean, 2));
            w.WriteNumber("frameMicrosP99", Math.Round(FrameMicrosP99, 2));
            w.WriteNumber("updateMicrosMean", Math.Round(Micros(Mean(update)), 2));
            w.WriteNumber("physicsMicrosMean", Math.Round(Micros(Mean(physics)), 2));
            w.WriteNumber("drawMicrosMean", Math.Round(Micros(Mean(draw)), 2));
            w.WriteNumber("bytesAllocatedPerFrame", Math.Round(BytesAllocatedPerFrame, 2));
            w.WriteNumber("steadyFrames", count - SteadyStart);
            w.WriteNumber("gcCollections", GC.CollectionCount(0));
            w.WriteNumber("seed", runtime.Random.Seed);
            w.WriteBoolean("headless", headless);
            w.WriteString("stateHash", stateHash);
            w.WriteString("scene", runtime.Scenes.ActiveName);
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
            Log.Error($"The stats file {path} cannot be written: {e.Message}");
            return false;
        }
    }
}
