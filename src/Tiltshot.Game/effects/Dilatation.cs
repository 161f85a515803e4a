using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The body of <see cref="Enlarge"/> and <see cref="Pulsate"/>: the piece's scale grows to a
/// little past its full size, then shrinks back to it; what happens there is the effect's own.
/// Driven by its own per-frame step.
/// </summary>
public abstract class Dilatation : GUIEffect
{
    /// <summary>The piece's local scale at creation.</summary>
    public Vector3 finalSize = Vector3.One;
    /// <summary>Scale units per second.</summary>
    public float enlargmentVelocity;
    /// <summary>How far past the full size the piece grows, on x and y.</summary>
    public float maxDilatationOffset;
    public bool reachedMaxDilatation;

    protected Dilatation(float velocity, float offset)
    {
        enlargmentVelocity = velocity;
        maxDilatationOffset = offset;
    }

    protected override void Awake() => finalSize = Transform.LocalScale;

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        reachedMaxDilatation = false;
        isFinished = false;
        isExecuting = true;
    }

    /// <summary>Back at full size after the growth.</summary>
    protected abstract void BackToFullSize();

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
            if (s.X == finalSize.X) BackToFullSize();
        }
    }
}
