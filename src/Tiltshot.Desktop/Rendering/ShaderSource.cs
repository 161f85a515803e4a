using System.Reflection;

namespace Tiltshot.Desktop;

/// <summary>
/// The shaders' text, built into the program from Rendering/Shaders, so a published build and
/// the tests find them wherever they run from.
/// </summary>
internal static class ShaderSource
{
    /// <summary>Where the build puts a shader file among the program's resources.</summary>
    public const string Prefix = "Tiltshot.Shaders.";

    /// <summary>The text of a shader file (e.g. "shapes.fs"); null when the program holds no such file.</summary>
    public static string? Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Prefix + file);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
