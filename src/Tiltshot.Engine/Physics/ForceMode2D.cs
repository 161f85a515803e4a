namespace Tiltshot.Engine;

/// <summary>How an added force changes a body's velocity at the next step.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting over the whole next step: velocity += force × step ÷ mass.</summary>
    Force,
    /// <summary>An impulse taken at once at the next step: velocity += impulse ÷ mass.</summary>
    Impulse,
}
