using Tiltshot.Engine;

namespace Tiltshot.Session;

/// <summary>
/// The machine as a replay meets it: the recorded session is shown and counted again, but acts
/// on nothing outside the run. No address or folder is opened and nothing goes on the clipboard
/// (a recording that presses MORE ten times opens nothing); the folders the game writes into,
/// the cache for a shared picture and the working folder for the store captures, are both the
/// run's own temporary folder, removed when it ends. Captures are the window's, so the replay
/// looks as the session did. An address or a folder is answered as the recorded machine
/// answered (<paramref name="opens"/>: whether it had a program to open them), so the game shows
/// the alert that nothing could open it where the session showed it, and nowhere else.
/// </summary>
internal sealed class ReplayPlatform(IPlatform machine, Log log, bool opens = false) : IPlatform
{
    // Said once each: a recording may ask many times.
    private bool saidAddress, saidFolder, saidClipboard;

    public string TemporaryCachePath => machine.TemporaryCachePath;

    // The store captures go under the working folder: in a replay, under the run's own folder.
    public string WorkingFolder => machine.TemporaryCachePath;

    public string DataFolder => machine.DataFolder;

    public bool OpenUrl(string address)
    {
        if (!saidAddress) log.InfoFromFrame("A replay opens no addresses: the ones it asks for are not opened.");
        saidAddress = true;
        return opens;
    }

    public bool OpenFolder(string folder)
    {
        if (!saidFolder) log.InfoFromFrame("A replay opens no folders: the ones it asks for are not opened.");
        saidFolder = true;
        return opens;
    }

    public bool CopyText(string text)
    {
        if (!saidClipboard) log.InfoFromFrame("A replay puts nothing on the clipboard.");
        saidClipboard = true;
        return false;
    }

    public CapturedImage? CaptureScreen() => machine.CaptureScreen();

    public CapturedImage? RenderCamera(Camera camera, int width, int height) => machine.RenderCamera(camera, width, height);
}
