using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Shares a picture of the screen: at the end of the frame on which the button was pressed the
/// screen is read (its pixel size, 24-bit), written to "shared img.png" in the cache folder over
/// any earlier one, and the share sheet opens with it, the subject "Tiltshot" and the message;
/// without a picture the sheet comes all the same and says so.
/// </summary>
public sealed class ShareManager : Component
{
    public const string FileName = "shared img.png", Subject = "Tiltshot";
    public const string NoPictureMessage = "There is no picture of the screen to share (nothing is drawn).";

    public static ShareManager? instance;

    public string shareMessage = "";

    // Made with the scene and started again at every press, so a press costs the frame nothing.
    private readonly WaitThen<ShareManager> routine;
    private ServiceStats stats = null!;

    protected override void Awake()
    {
        instance = this;
        stats = ServiceStats.Of(Runtime);
        Runtime.Services.Get<IShareSheet>()?.Prepare();
    }

    public void share()
    {
        Interlocked.Increment(ref stats.sharesRequested);
        // The picture is taken once the frame is drawn.
        StartRoutine(routine.Free().Begin(WaitForEndOfFrame.Instance));
    }

    public ShareManager() => routine = new WaitThen<ShareManager>(this, first: null, then: static m => m.ShareNow());

    /// <summary>Where the picture goes: the fixed name in the platform's cache folder.</summary>
    public string SharedPath => Path.Combine(Runtime.Services.Require<IPlatform>().TemporaryCachePath, FileName);

    // At the end of the press frame, so the picture has the whole frame on it. Without a picture
    // (nothing is drawn headless) the sheet still comes, saying so, so a session plays the same
    // with a window or without one and its replay meets the same screens.
    private void ShareNow()
    {
        var image = Runtime.Services.Require<IPlatform>().CaptureScreen();
        string? path = null;
        if (image == null) Log.InfoFromFrame(NoPictureMessage);
        else
        {
            if (image.Channels != 3) image = WithoutAlpha(image);
            path = SharedPath;
            if (PngEncoder.WriteFile(image, path, Log)) Interlocked.Increment(ref stats.sharedPictures);
            else image = null;
        }
        Runtime.Services.Get<IShareSheet>()?.Show(path, image, Subject, shareMessage);
    }

    private static CapturedImage WithoutAlpha(CapturedImage image)
    {
        int n = image.Width * image.Height, c = image.Channels;
        var rgb = new byte[n * 3];
        for (int i = 0; i < n; i++)
        {
            rgb[i * 3] = image.Pixels[i * c];
            rgb[i * 3 + 1] = image.Pixels[i * c + 1];
            rgb[i * 3 + 2] = image.Pixels[i * c + 2];
        }
        return new CapturedImage(image.Width, image.Height, 3, rgb);
    }
}
