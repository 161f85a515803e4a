using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Keeps the pickups' floating texts that have gone, to show them again instead of making new copies.</summary>
public sealed class FloatingTextPool : Component
{
    public static FloatingTextPool instance = null!;

    /// <summary>The hidden holder of the texts waiting to be shown again.</summary>
    public SceneObject parked = null!;

    private readonly List<FloatingText> free = new();

    protected override void Awake() => instance = this;

    /// <summary>A text of the template at the position, rising from there.</summary>
    public void Show(string templateName, Vector3 position)
    {
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var text = free[i];
            if (text.kind != templateName) continue;
            free.RemoveAt(i);
            if (text.IsDestroyed) continue;
            text.Transform.Position = position;
            text.Transform.Rotation = 0f;
            // Shown again under the effects container: its life begins there.
            text.Begin();
            return;
        }
        var template = Runtime.Templates.Load(templateName);
        if (template == null) return;
        var copy = Instantiate(template, position, 0f).GetComponent<FloatingText>();
        if (copy != null) copy.kind = templateName;
    }

    internal void Give(FloatingText text)
    {
        text.SceneObject.SetParent(parked, keepWorldPosition: false);
        free.Add(text);
    }
}
