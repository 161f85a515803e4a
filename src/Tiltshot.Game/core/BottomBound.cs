using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The bottom wall; it carries the volley-return flag that balls and the launch point share.</summary>
public sealed class BottomBound : Component
{
    /// <summary>
    /// True from the moment the first ball of a volley came back after the whole volley was
    /// fired until the balls container is empty again.
    /// </summary>
    public bool firstBallReturnedToPointer;
    public static BottomBound instance = null!;
    public Sprite? spriteRenderer;
    public Bounds2D boundSize;

    protected override void Awake() => instance = this;

    protected override void Start() => boundSize = BoundSize();

    public Bounds2D BoundSize()
    {
        var box = GetComponent<BoxCollider2D>();
        return box != null ? box.bounds : default;
    }
}
