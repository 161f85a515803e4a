using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>The system's share sheet as the game reaches it: the runtime's <see cref="ShareSheet"/> card.</summary>
public sealed class LocalShareSheet(Runtime runtime) : IShareSheet
{
    public void Prepare() => ShareSheet.Prepare(runtime);

    public void Show(string? filePath, CapturedImage? image, string subject, string text) =>
        ShareSheet.Show(runtime, filePath, image, subject, text);
}
