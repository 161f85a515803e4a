namespace Tiltshot.Engine;

/// <summary>
/// Decimal texts of integers, made once and kept, so labels that change every turn do not
/// allocate a new string each time. Numbers outside the kept range are formatted as usual.
/// </summary>
public static class NumberText
{
    private const int Kept = 4096;
    private static readonly string?[] Plain = new string?[Kept];

    /// <summary>Makes the texts of 0 to upTo now (a scene load), so that a number first reached in play allocates nothing.</summary>
    public static void Prewarm(int upTo)
    {
        upTo = Math.Min(upTo, Kept - 1);
        for (int n = 0; n <= upTo; n++) Of(n);
    }

    /// <summary>"123" for 123.</summary>
    public static string Of(int n)
    {
        if ((uint)n >= Kept) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Plain[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
