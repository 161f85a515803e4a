using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Parent of the short-lived floating texts and particles, so a new game sweeps them away.</summary>
public sealed class GraphicEffectsContainer : Component
{
    public static GraphicEffectsContainer instance = null!;

    protected override void Awake() => instance = this;

    public void Reset()
    {
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++) Destroy(o.GetChild(i));
    }
}
