using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Shares a picture of the screen: at the end of the frame on which the button was pressed the
/// screen is read (its pixel size, 24-bit), written to "shared img.png" in the cache folder over
/// any earlier one, and the share sheet opens with it, the subject "Tiltshot" and the message.
/// </summary>
public sealed class ShareManager : Component
{
    public const string FileName = "shared img.png", Subject = "Tiltshot";

    public static ShareManager? instance;

    public string shareMessage = "";

    protected override void Awake() => instance = this;

    public void share() => StartRoutine(Share());

    /// <summary>Where the picture goes: the fixed name in the platform's cache folder.</summary>
    public string SharedPath => Path.Combine(Runtime.Platform.TemporaryCachePath, FileName);

    private IEnumerator Share()
    {
        yield return WaitForEndOfFrame.Instance;
        var image = Runtime.Platform.CaptureScreen();
        if (image == null)
        {
            Log.Warning("There is no picture of the screen to share.");
            yield break;
        }
        if (image.Channels != 3) image = WithoutAlpha(image);
        string path = SharedPath;
        if (!PngEncoder.WriteFile(image, path, Log)) yield break;
        ShareSheet.Show(Runtime, path, image, Subject, shareMessage);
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
