using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Swells the piece a few times, each swell up and back down, then leaves it at its full size.</summary>
public class ShortPulse : GUIEffect
{
    /// <summary>The piece's local scale at creation.</summary>
    public Vector3 finalSize = Vector3.One;
    /// <summary>How far past the full size a swell goes, on x and y.</summary>
    public float maxDilatationOffset = 0.12f;
    /// <summary>Seconds of game time of one swell.</summary>
    public float beatSeconds = 0.32f;
    public int beats = 3;
    /// <summary>Seconds of game time from the start to the first swell (effects of one element start a frame apart).</summary>
    public float delay;

    private float elapsed;

    protected override void Awake() => finalSize = Transform.LocalScale;

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        elapsed = -delay;
        isFinished = false;
        isExecuting = true;
    }

    public override void reset()
    {
        isExecuting = false;
        Transform.LocalScale = finalSize;
    }

    protected override void Update()
    {
        if (!isExecuting) return;
        elapsed += Time.ScreenDeltaTime;
        float total = beatSeconds * beats;
        if (beatSeconds <= 0f || elapsed >= total)
        {
            Transform.LocalScale = finalSize;
            isExecuting = false;
            isFinished = true;
            return;
        }
        if (elapsed < 0f) return;
        float phase = elapsed / beatSeconds % 1f;
        float k = 1f + maxDilatationOffset * MathF.Sin(MathF.PI * phase);
        Transform.LocalScale = new Vector3(finalSize.X * k, finalSize.Y * k, finalSize.Z);
    }
}
