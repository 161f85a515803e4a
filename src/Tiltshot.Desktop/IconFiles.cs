using Tiltshot.Engine;
using Tiltshot.Game;

namespace Tiltshot.Desktop;

/// <summary>
/// The game's icon written as PNG files for a desktop's menus, one a size, laid out as the
/// freedesktop icon theme folders are (16x16/apps/tiltshot.png …), so the folder can be copied
/// into an icon theme as it is.
/// </summary>
internal static class IconFiles
{
    public const string FileName = "tiltshot.png";

    /// <summary>Where the icon of this size goes under the folder.</summary>
    public static string PathOf(string folder, int size) => Path.Combine(folder, $"{size}x{size}", "apps", FileName);

    /// <summary>Writes every size; 0 when all were written, else 1 (the log says which could not be).</summary>
    public static int Write(string folder, Log log)
    {
        int code = 0;
        foreach (int size in GameIcon.Sizes)
        {
            var icon = GameIcon.Paint(size);
            string path = PathOf(folder, size);
            if (PngEncoder.WriteFile(new CapturedImage(icon.Width, icon.Height, 4, icon.Pixels), path, log, keepAlpha: true))
                log.Info($"Wrote the {size} × {size} icon to {path}.");
            else code = 1;
        }
        return code;
    }
}
