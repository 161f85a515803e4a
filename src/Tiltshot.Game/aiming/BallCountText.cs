using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The ball counter's texts ("x12" for 12), made once and kept, like the engine's plain numbers.</summary>
public static class BallCountText
{
    private static readonly KeptTexts Texts = new("x");

    /// <summary>Makes the texts of 0 to upTo now (a scene load), so that a count first reached in play allocates nothing.</summary>
    public static void Prewarm(int upTo) => Texts.Prewarm(upTo);

    /// <summary>"x12" for 12.</summary>
    public static string Of(int n) => Texts.Of(n);
}
