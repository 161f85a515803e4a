using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>The system's alert as the game reaches it: the runtime's <see cref="NativeAlert"/> card.</summary>
public sealed class LocalAlert(Runtime runtime) : ISystemAlert
{
    public void Prepare() => NativeAlert.Prepare(runtime);

    public void Show(string title, string message) => NativeAlert.Show(runtime, title, message);
}
