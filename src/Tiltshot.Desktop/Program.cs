/*
 * Turns the arguments into one ProgramOptions and hands it to a GameRun, or writes the icon files
 * instead. Main declares the options, attaches checks to them and parses; the custom parsers and
 * name validators run as part of that parse and report bad text through AddError. Main looks at
 * the collected errors before it invokes the action, so a mistake ends the program before a run is
 * built. The action's result becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.Desktop;

/// <summary>The command line. Exit codes: 0 done, 1 failed (bad recording, unwritable capture, a fault), 2 no display.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        // The number and day options are nullable so that leaving one out differs from giving a
        // zero: --seed 0 is a real seed, while no --seed leaves null.
        var dataDir = new Option<string>("--data-dir") { Description = "Where settings, logs and shared pictures live (default: the per-user data folder).", HelpName = "DIR" };
        var seed = new Option<ulong?>("--seed") { Description = "The seed of the one random source (same seed and input, same game).", HelpName = "N", CustomParser = ParseSeed };
        var headless = new Option<bool>("--headless") { Description = "The same frame loop with no window or sound, a fixed frame time, as fast as it runs." };
        var frames = new Option<long?>("--frames") { Description = "Quit after N frames.", HelpName = "N", CustomParser = ParseFrames };
        var capture = new Option<string>("--capture") { Description = "Write the last frame as a PNG before quitting.", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Record the seed and every frame's time and input.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Replay a recording exactly (in the window or headless).", HelpName = "FILE" };
        var stats = new Option<string>("--stats") { Description = "Write frame-time, memory and game counters as JSON at exit.", HelpName = "FILE" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play through the real input path." };
        var daily = new Option<DateOnly?>("--daily") { Description = "Play the daily board of this day in place of today's (with --autoplay, the built-in player plays it).", HelpName = "YYYY-MM-DD", CustomParser = ParseDaily };
        var adsFill = new Option<float?>("--ads-fill") { Description = $"The share of advert requests the local ads service fills, 0 to 1 (default {Invariant(SessionOptions.DefaultAdsFill)}).", HelpName = "0..1", CustomParser = ParseFill };
        var writeIcons = new Option<string>("--write-icons") { Description = "Write the game's icon as PNG files, one a size (DIR/16x16/apps/tiltshot.png …), and quit.", HelpName = "DIR" };
        var adsLatency = new Option<float?>("--ads-latency") { Description = $"Seconds an advert takes to load (default {Invariant(SessionOptions.DefaultAdsLatency)}).", HelpName = "SECONDS", CustomParser = ParseLatency };

        NeedsAName(dataDir, "a folder");
        NeedsAName(capture, "a file name");
        NeedsAName(record, "a file name");
        NeedsAName(replay, "a file name");
        NeedsAName(stats, "a file name");
        NeedsAName(writeIcons, "a folder");

        // Only options listed in this initializer belong to the command; one declared above but
        // left out here would be rejected as unknown.
        var root = new RootCommand("Tiltshot, a portrait brick-breaker.\n\n" + Tiltshot.Game.Controls.HelpText())
        {
            dataDir, seed, headless, frames, capture, record, replay, stats, autoplay, daily, adsFill, adsLatency, writeIcons,
        };
        // Runs only on Invoke, after the errors are checked. A --write-icons folder takes
        // precedence: no GameRun is made and the other options have no effect. The ?? fallbacks
        // apply only to an absent option, so --ads-fill 0 stays 0.
        root.SetAction(result => result.GetValue(writeIcons) is string iconFolder ? IconFiles.Write(iconFolder, new Engine.Log()) : new GameRun(new ProgramOptions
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
            Daily = result.GetValue(daily),
            AdsFill = result.GetValue(adsFill) ?? SessionOptions.DefaultAdsFill,
            AdsLatency = result.GetValue(adsLatency) ?? SessionOptions.DefaultAdsLatency,
        }).Run());
        // No bundling of one-letter options: "-headless" would be read as -h and so print the help.
        var parsed = root.Parse(args, new ParserConfiguration { EnablePosixBundling = false });
        // One line for a mistake on the command line; the full help only when asked for.
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is shown, since one mistake can bring several. DashMistake gets
            // the raw message because it searches for the quoted word; OneLine then flattens
            // whichever text won.
            Console.Error.WriteLine($"{OneLine(DashMistake(root, parsed.Errors[0].Message) ?? parsed.Errors[0].Message)} (see --help)");
            return 1;
        }
        return parsed.Invoke();
    }

    // "-headless" for "--headless": said so, rather than only that the word is not known.
    private static string? DashMistake(RootCommand root, string error)
    {
        foreach (var option in root.Options)
        {
            // Drops one dash: "--headless" gives "-headless", the form a user types by mistake.
            string single = option.Name[1..];
            // The quotes make the match whole: '-seed' is not found in a message about '-seeds'.
            // This leans on the parser's message quoting the word; without that, the plain message
            // is shown.
            if (option.Name.StartsWith("--", StringComparison.Ordinal) && error.Contains($"'{single}'", StringComparison.Ordinal))
                return $"{single} is not an option: options begin with two dashes ({option.Name}).";
        }
        return null;
    }

    // An empty name would be taken for the working folder, or fail only once the run is over.
    private static void NeedsAName(Option<string> option, string what) => option.Validators.Add(r =>
    {
        // The validator sees the raw token, so a name of spaces alone is refused too.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text)) r.AddError($"{option.Name} needs {what}; \"{text}\" is not one.");
    });

    // Plain decimal digits only: no sign, spaces, hex or fractions, and nothing past the type's range.
    private static long? ParseFrames(ArgumentResult r)
    {
        // With no token the text is empty, which fails the parse below and gets the same message
        // as a bad number.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "0" parses but fails the lower bound; 9223372036854775808 is one past the range, so
        // TryParse returns false rather than wrapping.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 1) return n;
        r.AddError($"--frames takes a whole number of frames from 1 to {long.MaxValue}; \"{text}\" is not one.");
        // This null never reaches a run: the error just added makes Main return first.
        return null;
    }

    private static float? ParseFill(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "0.9" and ".5" pass; "-0.1", "1e-1" and "0,9" do not parse. NaN would fail both
        // comparisons, so it cannot get through.
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= 0f && f <= 1f) return f;
        r.AddError($"--ads-fill takes a share from 0 to 1, such as 0.9; \"{text}\" is not one.");
        return null;
    }

    private static float? ParseLatency(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Both ends are allowed: 0 and 600 pass, 600.5 is refused.
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= 0f && f <= 600f) return f;
        r.AddError($"--ads-latency takes seconds from 0 to 600, such as 1.5; \"{text}\" is not one.");
        return null;
    }

    private static ulong? ParseSeed(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Zero is accepted, unlike for --frames, and "-1" is refused rather than wrapped to a huge
        // seed.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n)) return n;
        r.AddError($"--seed takes a whole number from 0 to {ulong.MaxValue}; \"{text}\" is not one.");
        return null;
    }

    private static DateOnly? ParseDaily(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // DailyBoard decides which texts count as a day; only its refusal is worded here.
        if (DailyBoard.TryParse(text, out var day)) return day;
        r.AddError($"--daily takes a day as YYYY-MM-DD, such as 2027-01-15; \"{text}\" is not one.");
        return null;
    }

    /// <summary>
    /// Keeps the defaults in the help in the form the parsers accept: a culture with decimal commas
    /// would print "0,5", which ParseFill refuses.
    /// </summary>
    private static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each line break, "\r\n" included, becomes one space, so the "(see --help)" hint stays on the
    /// same line as the message.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
