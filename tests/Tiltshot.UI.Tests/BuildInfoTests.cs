/*
 * Checks that the version, the log's first line and the icons agree with their sources. The
 * expected values come from the repository itself, found by RepoRoot, and are compared with the
 * game's constants, a real run of the program, a session's log file and freshly painted icons.
 */
using System.Xml.Linq;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.UI.Tests;

/// <summary>What a copy handed out says of itself: its version everywhere a player looks, its icon, and the log's first line.</summary>
[Collection(WholeGames.Name)]
public class BuildInfoTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding the solution file.
    /// Tests that use it therefore fail when the binaries are run from outside the repository.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tiltshot.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository's root is not above the tests");
    }

    [Fact]
    public void The_version_set_for_the_build_is_the_one_the_program_gives()
    {
        // Single makes a second Version element fail the test, so there is one place to set it.
        string set = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Equal(set, GameContent.Version);
        using var run = ProgramProcess.Run("--version");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(set, run.Output.Trim());
    }

    [Fact]
    public void The_logs_first_line_names_the_version_the_system_and_the_renderer()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-about-" + Guid.NewGuid().ToString("n"));
        try
        {
            // Opened and closed at once, so that the log is complete and released before it is
            // read.
            using (GameSession.Open(new SessionOptions { Seed = 1, DataDir = dir, Log = new Log { ToConsole = false } })) { }
            string first = File.ReadLines(Path.Combine(dir, GameSession.LogFileName)).First();
            Assert.Contains($"[info] Tiltshot {GameContent.Version} on ", first);
            Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, first);
            Assert.EndsWith("renderer headless.", first);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_committed_icons_are_the_ones_the_painter_paints()
    {
        // Made by `--write-icons packaging/linux/icons`; a change to the painter or the art needs them made again.
        string icons = Path.Combine(RepoRoot(), "packaging", "linux", "icons");
        foreach (int size in GameIcon.Sizes)
        {
            // Decoded pixels are compared rather than file bytes, so a different PNG compression
            // would not matter but one changed pixel would.
            var (w, h, channels, pixels) = PngDecoder.DecodeAny(File.ReadAllBytes(IconFiles.PathOf(icons, size)));
            Assert.Equal((size, size, 4), (w, h, channels));
            Assert.Equal(GameIcon.Paint(size).Pixels, pixels);
        }
    }

    [Fact]
    public void Written_icons_are_every_size_with_their_transparency()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiltshot-icons-" + Guid.NewGuid().ToString("n"));
        try
        {
            Assert.Equal(0, IconFiles.Write(dir, new Log { ToConsole = false }));
            foreach (int size in GameIcon.Sizes)
            {
                var (w, _, channels, pixels) = PngDecoder.DecodeAny(File.ReadAllBytes(IconFiles.PathOf(dir, size)));
                Assert.Equal((size, 4), (w, channels));
                // Pixels are four bytes each with alpha last, so index 3 is the alpha of the top
                // left pixel. For the middle one, a size of 16 would give (8 * 16 + 8) * 4 + 3 =
                // 547.
                Assert.Equal(0, pixels[3]);                       // the rounded corner is clear
                Assert.Equal(255, pixels[(size / 2 * size + size / 2) * 4 + 3]); // the middle is not
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
