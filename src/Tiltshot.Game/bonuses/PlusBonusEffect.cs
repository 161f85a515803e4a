using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Makes the extra-ball pickup's picture swell and shrink while it waits.</summary>
public sealed class PlusBonusEffect : Component
{
    private const float HalfPeriod = 0.1f;
    private static readonly Vector3 Swell = new(0.125f, 0.125f, 0.125f);

    protected override void Start() => StartRoutine(Pulse());

    private IEnumerator Pulse()
    {
        Vector3 baseScale = Transform.LocalScale;
        Vector3 enlarged = baseScale + Swell;
        float progress = 0f;
        bool growing = true;
        while (true)
        {
            progress += Time.DeltaTime / HalfPeriod;
            yield return WaitForEndOfFrame.Instance;
            Transform.LocalScale = growing
                ? Mathf.Lerp(baseScale, enlarged, progress)
                : Mathf.Lerp(enlarged, baseScale, progress);
            if (progress > 1f)
            {
                progress = 0f;
                growing = !growing;
            }
        }
    }
}
