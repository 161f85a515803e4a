using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A tool for the store listing: K renders the main camera into the six listing sizes, under
/// "listing/..." of the working folder, as one numbered set that never overwrites an earlier one.
/// The game stands still for the set, and the time scale in force before it comes back after.
/// A finished set is named in the log, with the folder, and in a short toast over the screen.
/// </summary>
public sealed class TakeScreenshot : Component
{
    /// <summary>The listing's folders and sizes, in the order they are taken.</summary>
    public static readonly (string folder, int width, int height)[] Targets =
    [
        ("3.5", 640, 960),
        ("4", 640, 1096),
        ("4.7", 750, 1334),
        ("5.5", 1242, 2208),
        ("ipad", 768, 1004),
        ("ipadPRO", 2048, 2732),
    ];

    public const string ListingFolder = "listing";

    /// <summary>Capture with width and height swapped.</summary>
    public bool LandscapeScreenshots;
    /// <summary>The number of the next set; its files are named by it.</summary>
    public int currentscreenNumber;

    private bool capturing;
    // Pictures of the set being taken that were written.
    private int written;
    private Toast? toast;

    /// <summary>True while a set is being taken.</summary>
    public bool Capturing => capturing;

    protected override void Update()
    {
        // A press during a set is ignored: a second set would take the stopped time scale for the one to restore.
        // The capture tool's key is the developer's, over any screen: it reads the frame's input itself.
        if (Runtime.Input.GetKeyDown(Key.K) && !capturing) StartRoutine(takeAllScreenShots());
    }

    private string Folder(string target) => Path.Combine(Runtime.Services.Require<IPlatform>().WorkingFolder, ListingFolder, target);

    public void CreateAllDirectories()
    {
        createDir(Path.Combine(Runtime.Services.Require<IPlatform>().WorkingFolder, ListingFolder));
        for (int i = 0; i < Targets.Length; i++) createDir(Folder(Targets[i].folder));
        // A number taken in any of the folders is skipped, so no set overwrites a shot of another.
        while (Taken(currentscreenNumber)) currentscreenNumber++;
    }

    private bool Taken(int number)
    {
        for (int i = 0; i < Targets.Length; i++)
            if (File.Exists(FileOf(Folder(Targets[i].folder), number))) return true;
        return false;
    }

    private static string FileOf(string folder, int number) => Path.Combine(folder, number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    public void createDir(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The folder {dir} cannot be made: {e.Message}");
        }
    }

    public IEnumerator takeAllScreenShots()
    {
        capturing = true;
        // The folders are made, and the next free number found, when a set is asked for: a run
        // that takes none leaves the working folder as it was.
        CreateAllDirectories();
        float timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        written = 0;
        try
        {
            for (int i = 0; i < Targets.Length; i++)
            {
                var shot = TakeHQScreenshot(Folder(Targets[i].folder), Targets[i].width, Targets[i].height);
                while (shot.MoveNext()) yield return shot.Current;
            }
            Report(currentscreenNumber);
            currentscreenNumber++;
        }
        finally
        {
            Time.TimeScale = timeScale;
            capturing = false;
        }
    }

    public IEnumerator TakeHQScreenshot(string path, int resWidth, int resHeight)
    {
        if (LandscapeScreenshots) (resWidth, resHeight) = (resHeight, resWidth);
        var camera = MainCamera;
        var image = camera != null ? Runtime.Services.Require<IPlatform>().RenderCamera(camera, resWidth, resHeight) : null;
        if (image != null && PngEncoder.WriteFile(image, FileOf(path, currentscreenNumber), Log)) written++;
        yield return null;
    }

    // Says what the set did, where: the pictures land in the working folder, which the player may not think to look in.
    private void Report(int set)
    {
        string folder = Path.GetFullPath(Path.Combine(Runtime.Services.Require<IPlatform>().WorkingFolder, ListingFolder));
        string number = set.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (written == Targets.Length)
            Log.Info($"K: store-listing pictures, set {number}, written in {folder} (one in each of its {Targets.Length} size folders).");
        else if (written > 0)
            Log.Warning($"K: store-listing pictures, set {number}: {written} of {Targets.Length} written in {folder}; the log says why the others were not.");
        else
            Log.Warning($"K: no store-listing picture of set {number} could be made or written in {folder}.");

        if (toast == null || toast.SceneObject.IsDestroyed) toast = Toast.Build(Runtime);
        string title = written == Targets.Length ? $"STORE PICTURES {number} SAVED" : written > 0 ? $"{written} OF {Targets.Length} STORE PICTURES SAVED" : "NO STORE PICTURES SAVED";
        toast.Show(title, written > 0 ? Shortened(folder) : "see the log for why");
    }

    // A long path keeps its end, where the folders the player looks for are.
    private static string Shortened(string path, int most = 52) => path.Length <= most ? path : "…" + path[^(most - 1)..];
}
