using Tiltshot.Desktop;
namespace Tiltshot.UI.Tests;

/// <summary>The program started with bad options: one line that names the option, exit code 1, nothing run.</summary>
public class CommandLineTests
{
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
    public void A_bad_number_is_answered_with_one_line_and_exit_code_1(string option, string value)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-cli-" + Guid.NewGuid().ToString("n"));
        try
        {
            using var run = ProgramProcess.Run("--headless", "--data-dir", dir, option, value);
            Assert.Equal(1, run.ExitCode);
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
            Assert.Contains("fill rate 0.25, latency 0 s", File.ReadAllText(Path.Combine(dir, DesktopHost.LogFileName)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
