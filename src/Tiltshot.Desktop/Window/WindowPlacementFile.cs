using System.Text.Json;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// The remembered window placement: a small JSON file in the data folder, replaced whole on every
/// write (written beside it, flushed to the disk, then renamed over it), so a reader or a killed
/// process only ever sees the old file or the new one.
/// </summary>
internal static class WindowPlacementFile
{
    public const string FileName = "window.json";
    public const int Version = 1;
    // Beyond any desktop; a number past these is a damaged file, not a window.
    private const int MaxCoordinate = 1_000_000, MaxSide = 65_536;

    /// <summary>The placement in the file; null with the reason when it is missing (no reason then), unreadable or not one.</summary>
    public static WindowPlacement? Read(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read: {e.Message}";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it holds no placement"; return null; }
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version)) { problem = "it has no version"; return null; }
            if (version != Version) { problem = $"it is of another version ({version}, this game reads {Version})"; return null; }
            if (!Int(root, "x", -MaxCoordinate, MaxCoordinate, out int x, ref problem)
                || !Int(root, "y", -MaxCoordinate, MaxCoordinate, out int y, ref problem)
                || !Int(root, "width", 1, MaxSide, out int w, ref problem)
                || !Int(root, "height", 1, MaxSide, out int h, ref problem))
                return null;
            if (!root.TryGetProperty("fullscreen", out var f) || f.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "\"fullscreen\" is not true or false";
                return null;
            }
            return new WindowPlacement(new WindowRect(x, y, w, h), f.GetBoolean());
        }
        catch (JsonException e)
        {
            problem = $"it is not readable JSON ({e.Message})";
            return null;
        }
    }

    private static bool Int(JsonElement root, string name, int min, int max, out int value, ref string? problem)
    {
        if (root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= min && value <= max)
            return true;
        value = 0;
        problem = $"\"{name}\" is not a whole number from {min} to {max}";
        return false;
    }

    /// <summary>Replaces the file with this placement; false with the reason when it cannot be written.</summary>
    public static bool Write(string path, WindowPlacement placement, out string? problem)
    {
        problem = null;
        string temporary = path + ".tmp";
        try
        {
            // Not through a link planted in the temporary file's place.
            using (var file = NoFollowFile.OpenReadWrite(temporary))
            {
                file.SetLength(0);
                using (var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteNumber("version", Version);
                    json.WriteNumber("x", placement.Window.X);
                    json.WriteNumber("y", placement.Window.Y);
                    json.WriteNumber("width", placement.Window.Width);
                    json.WriteNumber("height", placement.Window.Height);
                    json.WriteBoolean("fullscreen", placement.Fullscreen);
                    json.WriteEndObject();
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try { File.Delete(temporary); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
