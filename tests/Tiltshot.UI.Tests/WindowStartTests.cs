namespace Tiltshot.UI.Tests;

/// <summary>A window run where no window can be opened: one line that says why, exit code 2, nothing started.</summary>
public class WindowStartTests
{
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4242", "\":4242\" cannot be opened")] // nothing listens there: tried again for a moment, then the line
    public void Without_a_display_the_run_ends_with_one_line_and_exit_code_2(string display, string reason)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-nodisplay-" + Guid.NewGuid().ToString("n"));
        try
        {
            using var run = ProgramProcess.RunWith(new Dictionary<string, string> { ["DISPLAY"] = display }, "--data-dir", dir, "--frames", "3");
            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.Lines);
            Assert.StartsWith("No display: ", line);
            Assert.Contains(reason, line);
            Assert.False(Directory.Exists(dir), "nothing ran");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
