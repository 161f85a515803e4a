using System.CommandLine;

namespace Tiltshot.Desktop;

/// <summary>The command line. Exit codes: 0 done, 1 failed (bad recording, unwritable capture, a fault), 2 no display.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Where settings, logs and shared pictures live (default: the per-user data folder).", HelpName = "DIR" };
        var seed = new Option<ulong?>("--seed") { Description = "The seed of the one random source (same seed and input, same game).", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "The same frame loop with no window or sound, a fixed frame time, as fast as it runs." };
        var frames = new Option<long?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var capture = new Option<string>("--capture") { Description = "Write the last frame as a PNG before quitting.", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Record the seed and every frame's time and input.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Replay a recording exactly (in the window or headless).", HelpName = "FILE" };
        var stats = new Option<string>("--stats") { Description = "Write frame-time, memory and game counters as JSON at exit.", HelpName = "FILE" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play through the real input path." };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<long?>() is < 1) r.AddError("--frames must be at least 1.");
        });

        var root = new RootCommand("Tiltshot, a portrait brick-breaker.")
        {
            dataDir, seed, headless, frames, capture, record, replay, stats, autoplay,
        };
        root.SetAction(result => new GameRun(new ProgramOptions
        {
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Capture = result.GetValue(capture),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            Stats = result.GetValue(stats),
            Autoplay = result.GetValue(autoplay),
        }).Run());
        return root.Parse(args).Invoke();
    }
}
