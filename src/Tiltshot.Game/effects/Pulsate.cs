using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Grows and shrinks the piece between its full size and a larger size for as long as it runs.</summary>
public class Pulsate : GUIEffect
{
    /// <summary>The piece's local scale at creation.</summary>
    public Vector3 finalSize = Vector3.One;
    /// <summary>Scale units per second.</summary>
    public float enlargmentVelocity = 0.4f;
    /// <summary>How far past the full size the piece grows, on x and y.</summary>
    public float maxDilatationOffset = 0.08f;
    public bool reachedMaxDilatation;

    protected override void Awake() => finalSize = Transform.LocalScale;

    protected override void OnEnable() => isFinished = true;

    // The scale is not set back: a new start pulses on from where the last one stopped.
    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        reachedMaxDilatation = false;
        isFinished = false;
        isExecuting = true;
    }

    protected override void Update()
    {
        if (!isExecuting) return;
        Vector2 s = Transform.LocalScale.XY();
        float step = enlargmentVelocity * Time.ScreenDeltaTime;
        if (!reachedMaxDilatation)
        {
            float big = finalSize.X + maxDilatationOffset;
            s = Mathf.MoveTowards(s, new Vector2(big, finalSize.Y + maxDilatationOffset), step);
            Transform.LocalScale = new Vector3(s.X, s.Y, 0f);
            if (s.X == big) reachedMaxDilatation = true;
        }
        else
        {
            s = Mathf.MoveTowards(s, new Vector2(finalSize.X, finalSize.Y), step);
            Transform.LocalScale = new Vector3(s.X, s.Y, 0f);
            if (s.X == finalSize.X) reachedMaxDilatation = false;
        }
    }
}
