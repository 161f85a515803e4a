namespace Tiltshot.Engine;

/// <summary>
/// Decimal texts of integers, made once and kept, so labels that change every turn do not
/// allocate a new string each time. The kept range grows with the largest number asked for, up
/// to <see cref="MaxKept"/>: a counter that runs through a volley of many thousand balls
/// allocates the first time and never again. Numbers outside it are formatted as usual.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one less are kept (a bound on the memory a wild number can claim).</summary>
    public const int MaxKept = 1 << 17;

    private static readonly KeptTexts Plain = new(null);

    /// <summary>Makes the texts of 0 to upTo now (a scene load), so that a number first reached in play allocates nothing.</summary>
    public static void Prewarm(int upTo) => Plain.Prewarm(upTo);

    /// <summary>"123" for 123.</summary>
    public static string Of(int n) => Plain.Of(n);
}

/// <summary>
/// Texts of the integers from 0 up, each made once and kept, with an optional prefix; the array
/// grows with the largest number asked for (up to <see cref="NumberText.MaxKept"/>). Runtimes on
/// two threads may share it: a text is read without a lock, and made and stored under one
/// (the first time only), so that none is lost to an array grown meanwhile.
/// </summary>
public sealed class KeptTexts(string? prefix)
{
    private volatile string?[] texts = new string?[4096];
    private readonly Lock making = new();

    public void Prewarm(int upTo)
    {
        upTo = Math.Min(upTo, NumberText.MaxKept - 1);
        for (int n = 0; n <= upTo; n++) Of(n);
    }

    public string Of(int n)
    {
        if ((uint)n >= NumberText.MaxKept) return Format(n);
        var kept = texts;
        if (n < kept.Length && kept[n] is { } known) return known;
        lock (making)
        {
            kept = texts;
            if (n >= kept.Length)
            {
                var bigger = new string?[Math.Min(NumberText.MaxKept, Math.Max(n + 1, kept.Length * 2))];
                Array.Copy(kept, bigger, kept.Length);
                texts = kept = bigger;
            }
            return kept[n] ??= Format(n);
        }
    }

    private string Format(int n)
    {
        string digits = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return prefix == null ? digits : prefix + digits;
    }
}
