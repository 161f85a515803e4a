using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The short burst left by a broken brick; it lives under the effects container for a set time.</summary>
public sealed class HitParticle : Component, IPooledEffect
{
    /// <summary>Seconds of game time the particle lives.</summary>
    public float time = 0.5f;
    public SoundSource? audioSource;

    private readonly Lifetime lifetime;

    public HitParticle() => lifetime = new Lifetime(this);

    protected override void Start() => Begin();

    public void OnShownAgain() => Begin();

    private void Begin()
    {
        var container = GraphicEffectsContainer.instance;
        if (container != null && !container.IsDestroyed) SceneObject.SetParent(container.SceneObject, keepWorldPosition: true);
        // Gone after its time: kept for the next broken brick rather than destroyed.
        RunRoutine(lifetime.Begin());
    }

    private sealed class Lifetime(HitParticle particle) : System.Collections.IEnumerator
    {
        private readonly WaitForSeconds wait = new(0f);
        private bool waited;

        public Lifetime Begin()
        {
            wait.Seconds = particle.time;
            waited = false;
            return this;
        }

        public object? Current => wait;

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                return true;
            }
            EffectPool.Release(particle.SceneObject, "hitParticle");
            return false;
        }

        public void Reset() { }
    }
}
