using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Shows the build's version in the label under it. The version differs from build to build
/// while the game does not, so the label stays out of the state hash: a recording made with one
/// build replays to the same hash in the next.
/// </summary>
[NotGameState]
public sealed class VersionLabel : Component
{
    protected override void Awake()
    {
        var label = GetComponentInChildren<UIText>(includeHidden: true);
        if (label != null) label.text = "v" + GameContent.Version;
    }
}
