using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Grows the piece from nothing to a little more than its full size, then back to its full size.</summary>
public class Enlarge : GUIEffect
{
    /// <summary>The piece's local scale at creation.</summary>
    public Vector3 finalSize = Vector3.One;
    /// <summary>Scale units per second.</summary>
    public float enlargmentVelocity = 4f;
    /// <summary>How far past the full size the piece grows, on x and y.</summary>
    public float maxDilatationOffset = 0.2f;
    public bool reachedMaxDilatation;

    protected override void Awake() => finalSize = Transform.LocalScale;

    protected override void OnEnable() => Transform.LocalScale = Vector3.Zero;

    public override IEnumerator startEffect() => OneFrameStart();

    protected override void StartExecuting()
    {
        Transform.LocalScale = Vector3.Zero;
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
            if (s.X == finalSize.X)
            {
                isExecuting = false;
                isFinished = true;
            }
        }
    }
}
