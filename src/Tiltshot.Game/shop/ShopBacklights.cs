using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A slate disc behind every locked look, so its black silhouette stands out from the dark stage.
/// The discs are the stage's, not the looks' own children: a look's object is what the balls
/// copy, and they must not carry a disc along.
/// </summary>
public sealed class ShopBacklights : Component
{
    /// <summary>One disc per look, in catalogue order.</summary>
    public SceneObject[] lights = Array.Empty<SceneObject>();

    // After the carousel has moved and scaled the looks this frame.
    protected override void LateUpdate()
    {
        var items = ShopHandler.instance?.shopItems;
        if (items == null) return;
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            bool shown = i < items.Count && !items[i].unlocked;
            if (light.ActiveSelf != shown) light.SetActive(shown);
            if (!shown) continue;
            var look = items[i].Transform;
            light.Transform.Position = look.Position;
            light.Transform.LocalScale = look.LossyScale;
        }
    }
}
