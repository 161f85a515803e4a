/*
 * Starts the program as a process through ProgramProcess and checks its exit code, its printed
 * lines and what it leaves on disk. The tests of refused options expect exit code 1 and a single
 * line, and take a data folder that was not created as the sign that nothing ran. The other two
 * check that accepted values show up in the output or in the log file. Each test works under a
 * temporary path with a new GUID, so runs don't meet, and deletes it at the end even when an
 * assertion fails.
 */
using Tiltshot.Desktop;
using Tiltshot.Session;
namespace Tiltshot.UI.Tests;

/// <summary>The program started with bad options: one line that names the option, exit code 1, nothing run.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Each row breaks one rule of its option: form (hex, exponent, a month without its zero),
    /// range, or emptiness. NaN needs its row because it compares false with both bounds, so a
    /// check written as below 0 or above 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "")]
    [InlineData("--frames", "0x10")]
    [InlineData("--frames", "9223372036854775808")] // 2^63, one past the largest
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "18446744073709551616")] // 2^64
    [InlineData("--ads-fill", "1.5")]
    [InlineData("--ads-fill", "-0.1")]
    [InlineData("--ads-fill", "NaN")]
    [InlineData("--ads-fill", "half")]
    [InlineData("--ads-latency", "-1")]
    [InlineData("--ads-latency", "1e3")]
    [InlineData("--ads-latency", "601")]
    [InlineData("--daily", "2027-02-30")] // no such day
    [InlineData("--daily", "2027-1-15")]
    [InlineData("--daily", "15/01/2027")]
    [InlineData("--daily", "")]
    public void A_bad_number_is_answered_with_one_line_and_exit_code_1(string option, string value)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-cli-" + Guid.NewGuid().ToString("n"));
        try
        {
            using var run = ProgramProcess.Run("--headless", "--data-dir", dir, option, value);
            Assert.Equal(1, run.ExitCode);
            // Single fails on no line as well as on two, so a silent refusal is not accepted.
            var line = Assert.Single(run.Lines);
            Assert.StartsWith(option, line);
            Assert.Contains($"\"{value}\"", line);
            Assert.DoesNotContain("System.", line); // no type names, no stack
            Assert.False(Directory.Exists(dir), "nothing ran");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_largest_numbers_are_taken()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-cli-" + Guid.NewGuid().ToString("n"));
        try
        {
            // The seed is 2^64 - 1, the largest a ulong holds and one below the value refused
            // above. The three frames just let the run end by itself.
            using var run = ProgramProcess.Run("--headless", "--data-dir", dir, "--seed", "18446744073709551615", "--frames", "3");
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(run.Lines, l => l.Contains("seed 18446744073709551615"));
            Assert.Contains(run.Lines, l => l.Contains("Stopped after 3 frames"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_ads_settings_are_taken_and_reach_the_local_ads_service()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-cli-" + Guid.NewGuid().ToString("n"));
        try
        {
            using var run = ProgramProcess.Run("--headless", "--data-dir", dir, "--ads-fill", "0.25", "--ads-latency", "0", "--frames", "400");
            Assert.Equal(0, run.ExitCode);
            // Read from the log file rather than the printed lines, so this checks what reached
            // the service, not only that the options parsed. A latency of 0 is accepted, while -1
            // is refused above.
            Assert.Contains("fill rate 0.25, latency 0 s", File.ReadAllText(Path.Combine(dir, GameSession.LogFileName)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    // The command line ({data}: a data folder, {file}: a plain file, {dir}: a folder, {dirname}: its name), the line said.
    [InlineData("-headless --data-dir {data}", "-headless is not an option: options begin with two dashes (--headless).")]
    [InlineData("--headless -seed 3 --data-dir {data}", "-seed is not an option")]
    [InlineData("--headless --data-dir ", "--data-dir needs a folder; \"\" is not one.")]
    [InlineData("--headless --data-dir {data} --stats ", "--stats needs a file name")]
    [InlineData("--headless --data-dir {data} --replay ", "--replay needs a file name")]
    [InlineData("--headless --data-dir {data} --record ", "--record needs a file name")]
    // Found before the run, not after it: the frames asked for would take a while.
    [InlineData("--headless --data-dir {data} --frames 2000000 --stats {file}/s.json", "--stats {file}/s.json cannot be written: {file} is a file, not a folder.")]
    [InlineData("--headless --data-dir {data} --frames 2000000 --stats {dir}", "--stats {dir} cannot be written: it is a folder.")]
    [InlineData("--headless --data-dir {data} --frames 2000000 --record {file}/r.tiltrec", "--record {file}/r.tiltrec cannot be written")]
    // Before the window is looked for, so it holds with a display or without.
    [InlineData("--data-dir {data} --frames 2000000 --capture {file}/c.png", "--capture {file}/c.png cannot be written")]
    // One file for two things: the first would be written over.
    [InlineData("--headless --data-dir {data} --replay {file} --stats {file}", "--stats {file} cannot be written: it is the file given to --replay.")]
    [InlineData("--headless --data-dir {data} --replay {file} --record {file}", "--record {file} cannot be written: it is the file given to --replay.")]
    [InlineData("--headless --data-dir {data} --frames 10 --stats {dir}/a --record {dir}/../{dirname}/a", "--record {dir}/../{dirname}/a cannot be written: it is the file given to --stats.")]
    public void A_mistake_on_the_command_line_is_named_in_one_line_before_anything_runs(string commandLine, string said)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-cli-" + Guid.NewGuid().ToString("n"));
        // Created here, unlike in the other tests, since {file} and {dir} must exist. The data
        // folder inside it isn't created and stays the sign that nothing ran.
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "plain");
            File.WriteAllText(file, "not a folder");
            string data = Path.Combine(dir, "data");
            // "{dir}" ends in its brace and so doesn't match "{dirname}", which leaves the order
            // of the replacements free. With dir /tmp/x, {dir}/../{dirname}/a becomes
            // /tmp/x/../x/a: another spelling of /tmp/x/a, which the program must see as the same
            // file.
            string Fill(string text) => text.Replace("{data}", data).Replace("{file}", file).Replace("{dir}", dir).Replace("{dirname}", Path.GetFileName(dir));
            // A trailing space leaves an empty last argument.
            var args = Fill(commandLine).Split(' ');
            using var run = ProgramProcess.Run(args);
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.Lines);
            Assert.Contains(Fill(said), line);
            Assert.False(Directory.Exists(data), "nothing ran");
            // Covers the rows where {file} is also named as an output: the refusal must come
            // before it is opened for writing.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
