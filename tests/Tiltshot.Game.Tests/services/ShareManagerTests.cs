/*
 * Plays up to the game-over screen and shares twice in a row, first with a platform that can
 * picture the screen, then with one that cannot. In the first test a touch on the share button
 * leads to CaptureScreen, to a PNG in the cache folder and to the share sheet, whose buttons are
 * then clicked. The frame number stamped into the picture ties the file on disk to the frame of
 * the press. The second test calls the share manager directly and measures what the call and its
 * frame allocate.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Services;
using static Tiltshot.Game.Tests.Screens.Screens;

namespace Tiltshot.Game.Tests.Services;

/// <summary>Sharing a picture of the game-over screen: the file, its size and frame, and the sheet.</summary>
public class ShareManagerTests
{
    /// <summary>A platform whose screen picture is stamped with the frame it was read on.</summary>
    private sealed class StampingPlatform(Runtime runtime, string cache) : IPlatform
    {
        /// <summary>
        /// Records the copied texts and opened folders; the test reads those lists and sets Opens
        /// through this field.
        /// </summary>
        public readonly NullPlatform inner = new() { TemporaryCachePath = cache };
        public readonly List<long> readOnFrames = new();
        public string TemporaryCachePath => inner.TemporaryCachePath;
        public string WorkingFolder => inner.WorkingFolder;
        public string DataFolder => inner.DataFolder;
        public bool OpenUrl(string address) => inner.OpenUrl(address);
        public bool OpenFolder(string folder) => inner.OpenFolder(folder);
        public bool CopyText(string text) => inner.CopyText(text);
        public CapturedImage? RenderCamera(Camera camera, int width, int height) => null;

        public CapturedImage? CaptureScreen()
        {
            long frame = runtime.Time.FrameCount;
            readOnFrames.Add(frame);
            int w = (int)runtime.ScreenSize.X, h = (int)runtime.ScreenSize.Y;
            var px = new byte[w * h * 3];
            // Only the low eight bits of the frame number fit, so frame 300 would be stamped as
            // 44. The other bytes stay zero, which lets the test rebuild the same picture.
            px[0] = (byte)frame;
            // Checked during the call, because once Step has returned the test can no longer tell
            // in which phase the picture was read.
            Assert.Equal(FramePhase.EndOfFrame, runtime.Phase);
            return new CapturedImage(w, h, 3, px);
        }
    }

    [Fact]
    public void Share_writes_one_24_bit_picture_of_the_screen_at_the_end_of_the_press_frame_and_opens_the_sheet()
    {
        string cache = Path.Combine(Path.GetTempPath(), "tiltshot-share-" + Guid.NewGuid().ToString("n"));
        try
        {
            ClearFlags();
            // Assigned by the Platform factory below, which needs the runtime it is handed, so
            // this is null until Start has run the factory.
            StampingPlatform? platform = null;
            using var host = GameHost.Start(GameHost.Options(seed: 1) with
            {
                ScreenSize = new Vector2(360, 640),
                Platform = runtime => platform = new StampingPlatform(runtime, cache),
                FirstScene = GameContent.GameSceneIndex,
            });
            Assert.NotNull(platform);
            host.Step(60);
            Assert.True(Press(host, "MainMenuGUI", "PlayButton"));
            GameManager.instance.GameOver();
            host.Step(120);

            for (int share = 0; share < 2; share++)
            {
                var shareButton = ButtonOf(host, "GameOverGUI", "ShareButton");
                // Touches are given in screen points, so the button's centre is converted from
                // canvas units first.
                var at = shareButton.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(shareButton.GetComponent<RectTransform>()!.CanvasRect().center);
                host.TouchDown(at.X, at.Y);
                host.Step();
                host.TouchUp(at.X, at.Y);
                host.Step();
                // The press takes two frames, finger down and finger up. After the second Step,
                // FrameCount still names the frame just run, so it can be compared with the number
                // CaptureScreen recorded.
                long pressFrame = host.Runtime.Time.FrameCount;
                Assert.Equal(pressFrame, platform.readOnFrames[^1]);

                // This holds on the second pass too, so the second share must replace the first
                // file and not add another beside it.
                var file = Assert.Single(Directory.GetFiles(cache));
                Assert.Equal("shared img.png", Path.GetFileName(file));
                var png = File.ReadAllBytes(file);
                // A PNG opens with an 8-byte signature, then the 4-byte length and 4-byte type of
                // its header chunk. The big-endian width therefore starts at byte 16 and the
                // height at byte 20.
                Assert.Equal(360, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
                Assert.Equal(640, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
                Assert.Equal((8, 2), (png[24], png[25])); // 8 bits a channel, RGB: 24-bit, no alpha
                var expected = new byte[360 * 640 * 3];
                expected[0] = (byte)pressFrame;
                // Comparing every byte with a picture stamped for this press also shows that the
                // second pass did not find the first share's file again.
                Assert.Equal(PngEncoder.Encode(new CapturedImage(360, 640, 3, expected)), png);

                var sheet = host.Get<ShareSheet>()!;
                Assert.Equal(("Tiltshot", GameLinks.ShareMessage, file), (sheet.Subject, sheet.Text, sheet.FilePath));
                var card = sheet.SceneObject.FindChild("Card")!;
                card.FindChild("CopyTextButton")!.GetComponent<Button>()!.Click();
                // The first time no program shows folders, and the alert card says so.
                platform.inner.Opens = share == 1;
                card.FindChild("OpenFolderButton")!.GetComponent<Button>()!.Click();
                Assert.Equal(GameLinks.ShareMessage, platform.inner.CopiedTexts[^1]);
                Assert.Equal(cache, platform.inner.OpenedFolders[^1]);
                var alert = host.Get<NativeAlert>();
                // A missing alert and a hidden one both count as not shown, which is what the
                // second pass expects once Opens is true.
                Assert.Equal(share == 0, alert is { IsShown: true });
                if (alert is { IsShown: true })
                {
                    Assert.Equal((ShareSheet.FolderTitle, ShareSheet.FolderNotOpened), (alert.Title, alert.Message));
                    alert.Close();
                }
                card.FindChild("CloseButton")!.GetComponent<Button>()!.Click();
                host.Step();
                Assert.Null(host.Get<ShareSheet>());
                host.Step(10);
            }
            Assert.Equal(2, platform.readOnFrames.Count);
        }
        finally
        {
            // The test never creates this folder itself, and deleting a missing one would throw if
            // the test failed early.
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }

    [Fact]
    public void Without_a_picture_the_sheet_still_comes_and_says_so_writes_nothing_and_costs_the_frame_nothing()
    {
        string cache = Path.Combine(Path.GetTempPath(), "tiltshot-share-" + Guid.NewGuid().ToString("n"));
        try
        {
            ClearFlags();
            var platform = new NullPlatform { TemporaryCachePath = cache };
            using var host = GameHost.Start(GameHost.Options(seed: 1) with { Platform = _ => platform, FirstScene = GameContent.GameSceneIndex });
            host.Step(60);
            Assert.True(Press(host, "MainMenuGUI", "PlayButton"));
            GameManager.instance.GameOver();
            host.Step(120);

            for (int share = 0; share < 2; share++)
            {
                // The two readings enclose just the share call and one frame, so the lookups and
                // checks below are not counted. The counter covers the calling thread only. Both
                // passes must give zero, so nothing may be created lazily on the first share.
                long before = GC.GetAllocatedBytesForCurrentThread();
                ShareManager.instance!.share();
                host.Step();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var sheet = host.Get<ShareSheet>()!;
                Assert.False(sheet.HasPicture);
                Assert.NotNull(sheet.SceneObject.FindChild("NoPicture"));
                Assert.Equal(("Tiltshot", GameLinks.ShareMessage), (sheet.Subject, sheet.Text));
                Assert.False(sheet.SceneObject.FindChild("OpenFolderButton")!.GetComponent<Button>()!.IsUsable);
                // Nothing here creates the folder, so its absence shows that sharing without a
                // picture does not even prepare a place for one.
                Assert.False(Directory.Exists(cache));
                // the press and the frame the sheet came on: nothing new, the sheet and the routine were made with the scene
                Assert.Equal(0, allocated);
                sheet.SceneObject.FindChild("CloseButton")!.GetComponent<Button>()!.Click();
                host.Step();
                Assert.Null(host.Get<ShareSheet>());
            }
            Assert.Empty(platform.OpenedFolders);
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }
}
