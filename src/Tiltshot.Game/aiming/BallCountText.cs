using System.Globalization;

namespace Tiltshot.Game;

/// <summary>The ball counter's texts ("x12" for 12), made once and kept, like the engine's plain numbers.</summary>
public static class BallCountText
{
    private const int Kept = 4096;
    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>Makes the texts of 0 to upTo now (a scene load), so that a count first reached in play allocates nothing.</summary>
    public static void Prewarm(int upTo)
    {
        upTo = Math.Min(upTo, Kept - 1);
        for (int n = 0; n <= upTo; n++) Of(n);
    }

    /// <summary>"x12" for 12.</summary>
    public static string Of(int n)
    {
        if ((uint)n >= Kept) return "x" + n.ToString(CultureInfo.InvariantCulture);
        return Texts[n] ??= "x" + n.ToString(CultureInfo.InvariantCulture);
    }
}
