/*
 * Presses K in a running game and checks both what the capture tool writes and the toast that
 * reports it. Each test installs a RenderingPlatform over the host's own, so the tool's calls to
 * RenderCamera return blank pictures and are logged with the time scale in force. The first test
 * starts from folders that already hold pictures and follows one set to its files, log line and
 * toast. The second leaves the files alone and checks that the toast stays out of the screen
 * stack, lets taps through and disappears. Every picture goes to a temporary folder that is
 * deleted afterwards.
 */
using System.Buffers.Binary;
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests.Services;

/// <summary>The store capture tool: numbered sets in the six listing folders, their sizes, and the time scale.</summary>
public class TakeScreenshotTests
{
    /// <summary>A platform that renders a camera into a plain picture of the asked size, in a folder of its own.</summary>
    private sealed class RenderingPlatform(string working) : IPlatform
    {
        public readonly List<(int w, int h, float timeScale)> renders = new();
        /// <summary>
        /// Must be set before the first render, which reads the time scale through it. It is
        /// assigned after construction because the host, and with it the runtime, is opened later.
        /// </summary>
        public Runtime? runtime;
        public string TemporaryCachePath => working;
        public string WorkingFolder => working;
        public string DataFolder => working;
        public bool OpenUrl(string address) => false;
        public bool OpenFolder(string folder) => false;
        public bool CopyText(string text) => false;
        public CapturedImage? CaptureScreen() => null;

        public CapturedImage? RenderCamera(Camera camera, int width, int height)
        {
            // The time scale is noted at the moment of rendering, since the tool has put it back
            // by the time the test looks.
            renders.Add((width, height, runtime!.Time.TimeScale));
            return new CapturedImage(width, height, 3, new byte[width * height * 3]);
        }
    }

    /// <summary>
    /// Reads the width and height straight from the PNG header, where they are big-endian integers
    /// at bytes 16 and 20.
    /// </summary>
    private static (int w, int h) PngSize(string file)
    {
        var png = File.ReadAllBytes(file);
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)] // taken while paused: still paused after
    public void K_takes_the_next_free_set_in_all_six_sizes_with_time_stopped(bool landscape, float timeScale)
    {
        string working = Path.Combine(Path.GetTempPath(), "tiltshot-listing-" + Guid.NewGuid().ToString("n"));
        try
        {
            // Numbers 0 and 1 are taken in one folder and 2 in another, so the next set free
            // everywhere is 3. Looking at the 3.5 folder alone would give 2, and at ipad alone
            // would miss that 0 and 1 are used.
            Directory.CreateDirectory(Path.Combine(working, "listing", "3.5"));
            Directory.CreateDirectory(Path.Combine(working, "listing", "ipad"));
            File.WriteAllText(Path.Combine(working, "listing", "3.5", "0.png"), "earlier");
            File.WriteAllText(Path.Combine(working, "listing", "3.5", "1.png"), "earlier");
            File.WriteAllText(Path.Combine(working, "listing", "ipad", "2.png"), "earlier, left by a cleaned-up set");

            var platform = new RenderingPlatform(working);
            using var host = GameHost.Open();
            platform.runtime = host.Runtime;
            // Installed before K is pressed, so that the tool finds this platform when it starts
            // the set.
            host.Runtime.Services.Install<IPlatform>(platform);
            var tool = host.Get<TakeScreenshot>()!;
            tool.LandscapeScreenshots = landscape;
            host.Runtime.Time.TimeScale = timeScale;

            host.PressKey(Key.K);
            host.Step();
            host.PressKey(Key.K); // during the set: ignored
            // The wait is capped at 30 frames, and the set has to finish even when the time scale
            // was already 0.
            Assert.True(host.StepUntil(() => !tool.Capturing, 30));
            // These extra frames give a wrongly queued second set time to start; it would show as
            // too many renders below.
            host.Step(3);

            // The tool has to restore the scale it found and not simply set 1, which the paused
            // case tells apart.
            Assert.Equal(timeScale, host.Runtime.Time.TimeScale);
            Assert.Equal(TakeScreenshot.Targets.Length, platform.renders.Count);
            Assert.All(platform.renders, r => Assert.Equal(0f, r.timeScale));
            foreach (var (folder, w, h) in TakeScreenshot.Targets)
            {
                var file = Path.Combine(working, "listing", folder, "3.png");
                // Landscape swaps the two sides of each target, so a target of 640 by 960 would be
                // written as 960 by 640.
                Assert.Equal(landscape ? (h, w) : (w, h), PngSize(file));
            }
            Assert.Equal("earlier", File.ReadAllText(Path.Combine(working, "listing", "3.5", "1.png")));
            // The number moves on past the set just written, from 3 to 4.
            Assert.Equal(4, tool.currentscreenNumber);

            // Said once, in the log and on the screen, naming the folder.
            string listing = Path.Combine(working, "listing");
            var said = Assert.Single(host.Runtime.Log.RecentMessages, m => m.Contains("K: "));
            Assert.Contains($"set 3, written in {listing} ", said);
            var toast = host.Get<Toast>()!;
            Assert.True(toast.SceneObject.ActiveSelf);
            var texts = new List<UIText>();
            toast.SceneObject.GetComponentsInChildren(texts);
            Assert.Contains(texts, t => t.text == "STORE PICTURES 3 SAVED");
            // A long path is cut from the left to fit 52 characters, with an ellipsis in front.
            // Once that is trimmed, the rest must be the tail of the real folder path.
            Assert.Contains(texts, t => t.text.Length <= 52 && listing.EndsWith(t.text.TrimStart('…'), StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(working)) Directory.Delete(working, true);
        }
    }

    [Fact]
    public void The_toast_takes_no_input_holds_nothing_and_fades_away()
    {
        string working = Path.Combine(Path.GetTempPath(), "tiltshot-listing-" + Guid.NewGuid().ToString("n"));
        try
        {
            var platform = new RenderingPlatform(working);
            using var host = GameHost.Open();
            platform.runtime = host.Runtime;
            host.Runtime.Services.Install<IPlatform>(platform);
            host.Step(60);
            // Kept so that the same screen can be shown to be on top after the toast appears.
            var menu = host.Runtime.Screens.Top;
            Assert.Equal("MainMenuGUI", menu?.SceneObject.Name);

            host.PressKey(Key.K);
            // The null check matters because the lookup may find no toast until the set is done.
            Assert.True(host.StepUntil(() => host.Get<Toast>()?.SceneObject.ActiveSelf == true, 30));
            var toast = host.Get<Toast>()!;
            Assert.Same(menu, host.Runtime.Screens.Top);
            Assert.False(ScreenStack.InStack(toast.GetComponent<Canvas>()!));

            // A tap on the toast goes through to what lies beneath: here the STATS button, with the toast's panel moved over it.
            var stats = Tiltshot.Game.Tests.Screens.Screens.ButtonOf(host, "MainMenuGUI", "StatsButton");
            var (centre, _) = stats.GetComponent<RectTransform>()!.CanvasRect();
            var panel = toast.SceneObject.FindChild("Panel")!.GetComponent<RectTransform>()!;
            // The panel is moved onto the button's centre so that the tap below lands on both; a
            // toast that took input would keep StatsGUI from opening.
            panel.anchoredPosition = centre;
            var at = stats.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(centre);
            host.Tap(at.X, at.Y);
            host.Step(40);
            Assert.True(Tiltshot.Game.Tests.Screens.Screens.Shown(host, "StatsGUI"), "the tap went through the toast to the button");
            Assert.True(toast.SceneObject.ActiveSelf, "still showing");

            // Gone on its own after a few seconds of the screen's clock, while a screen holds the game.
            host.StepSeconds(toast.shownSeconds + toast.fadeSeconds + 0.2f);
            Assert.False(toast.SceneObject.ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(working)) Directory.Delete(working, true);
        }
    }
}
