using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The short burst left by a broken brick; it lives under the effects container for a set time.</summary>
public sealed class HitParticle : Component
{
    /// <summary>Seconds of game time the particle lives.</summary>
    public float time = 0.5f;
    public SoundSource? audioSource;

    protected override void Start()
    {
        var container = GraphicEffectsContainer.instance;
        if (container != null && !container.IsDestroyed) SceneObject.SetParent(container.SceneObject, keepWorldPosition: true);
        Destroy(SceneObject, time);
    }
}
