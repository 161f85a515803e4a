namespace Tiltshot.Engine;

/// <summary>An image read back from the screen or a camera: RGB or RGBA rows from the top.</summary>
public sealed class CapturedImage(int width, int height, int channels, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>3 (RGB) or 4 (RGBA).</summary>
    public int Channels { get; } = channels;
    public byte[] Pixels { get; } = pixels;
}

/// <summary>The machine's services the game reaches: folders, the system's address handler, captures.</summary>
public interface IPlatform
{
    /// <summary>A folder for files that may be thrown away.</summary>
    string TemporaryCachePath { get; }
    /// <summary>The folder the program was started in.</summary>
    string WorkingFolder { get; }
    /// <summary>The per-user data folder.</summary>
    string DataFolder { get; }

    /// <summary>Opens an http or https address with the system's handler; false when refused or failed.</summary>
    bool OpenUrl(string address);

    /// <summary>Opens a folder with the system's file manager; false when refused or failed.</summary>
    bool OpenFolder(string folder);

    /// <summary>Puts the text on the system's clipboard; false where there is none.</summary>
    bool CopyText(string text);

    /// <summary>The last drawn frame of the screen as RGB, or null where nothing is drawn.</summary>
    CapturedImage? CaptureScreen();

    /// <summary>Draws what the camera sees into an off-screen picture of the size; null where nothing is drawn.</summary>
    CapturedImage? RenderCamera(Camera camera, int width, int height);
}

/// <summary>The headless platform: folders under the temporary folder, no addresses opened, no captures.</summary>
public sealed class NullPlatform : IPlatform
{
    public string TemporaryCachePath { get; set; } = Path.Combine(Path.GetTempPath(), "null-platform-cache");
    public string WorkingFolder { get; set; } = Directory.GetCurrentDirectory();
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "null-platform-data");
    public List<string> OpenedAddresses { get; } = new();
    public List<string> OpenedFolders { get; } = new();
    public List<string> CopiedTexts { get; } = new();
    /// <summary>What opening an address or a folder answers: false, as on a machine with no program for them.</summary>
    public bool Opens { get; set; }
    /// <summary>What <see cref="CaptureScreen"/> gives; nothing unless a test puts a picture here.</summary>
    public CapturedImage? Screen { get; set; }

    public bool OpenUrl(string address)
    {
        OpenedAddresses.Add(address);
        return Opens;
    }

    public bool OpenFolder(string folder)
    {
        OpenedFolders.Add(folder);
        return Opens;
    }

    public bool CopyText(string text)
    {
        CopiedTexts.Add(text);
        return false;
    }

    public CapturedImage? CaptureScreen() => Screen;
    public CapturedImage? RenderCamera(Camera camera, int width, int height) => null;
}
