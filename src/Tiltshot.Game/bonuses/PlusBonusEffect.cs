using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Makes the extra-ball pickup's picture swell and shrink while it waits.</summary>
public sealed class PlusBonusEffect : Component
{
    private const float HalfPeriod = 0.1f;
    private static readonly Vector3 Swell = new(0.125f, 0.125f, 0.125f);

    private Pulse pulse;

    public PlusBonusEffect() => pulse = new Pulse(this);

    // Again for a pickup used again: the pulse starts from the scale it has then.
    protected override void Start() => RunRoutine((pulse.InUse ? pulse = new Pulse(this) : pulse).Begin());

    private sealed class Pulse(PlusBonusEffect effect) : KeptRoutine
    {
        private Vector3 baseScale, enlarged;
        private float progress;
        private bool growing, waited;

        public Pulse Begin()
        {
            Claim();
            Current = WaitForEndOfFrame.Instance;
            baseScale = effect.Transform.LocalScale;
            enlarged = baseScale + Swell;
            progress = 0f;
            growing = true;
            waited = false;
            return this;
        }

        protected override bool Step()
        {
            // Alternately: advance and wait for the frame's end; then scale, flip at the ends, and advance again.
            if (waited)
            {
                effect.Transform.LocalScale = growing
                    ? Mathf.Lerp(baseScale, enlarged, progress)
                    : Mathf.Lerp(enlarged, baseScale, progress);
                if (progress > 1f)
                {
                    progress = 0f;
                    growing = !growing;
                }
            }
            waited = true;
            progress += effect.Time.DeltaTime / HalfPeriod;
            return true;
        }
    }
}
