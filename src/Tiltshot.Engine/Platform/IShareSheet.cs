namespace Tiltshot.Engine;

/// <summary>The system's share sheet: a picture with its subject and text, and what the machine can do with them.</summary>
public interface IShareSheet
{
    /// <summary>The root of the sheet in the scene.</summary>
    const string RootName = "ShareSheet";

    /// <summary>Makes the sheet ahead, hidden, so that showing it in play allocates no more than its picture.</summary>
    void Prepare();

    /// <summary>Opens the sheet for the file and its picture; with neither, the sheet says there is no picture.</summary>
    void Show(string? filePath, CapturedImage? image, string subject, string text);
}
