using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The seven cues, synthesised once from sines with soft envelopes: short, quiet at the edges
/// (no clicks) and each with its own shape so they tell apart in a busy volley.
/// </summary>
public static class SoundCues
{
    public const int SampleRate = 44100;

    /// <summary>A bouncer: a springy upward sweep.</summary>
    public static AudioClip Bounce() => Make("bounce", 0.20f, (t, d) =>
    {
        float p = Phase(260f, 520f / d, t);
        return Sine(p) * Decay(t, d, 3f) * 0.55f + Sine(2f * p) * Decay(t, d, 6f) * 0.12f;
    });

    /// <summary>A brick hit: a short wooden tock.</summary>
    public static AudioClip BrickHit() => Make("brickHit", 0.07f, (t, d) =>
        (Sine(2 * MathF.PI * 1046f * t) * 0.6f + Sine(2 * MathF.PI * 1568f * t) * 0.25f) * Decay(t, d, 9f));

    /// <summary>A button: a soft round blip.</summary>
    public static AudioClip Button() => Make("button", 0.09f, (t, d) =>
        (Sine(2 * MathF.PI * 660f * t) + Sine(2 * MathF.PI * 1320f * t) * 0.2f) * Decay(t, d, 5f) * 0.5f);

    /// <summary>A coin: two bright bell notes, a fourth apart.</summary>
    public static AudioClip Coin() => Make("coin", 0.32f, (t, d) =>
    {
        float first = t < 0.08f ? Bell(987.8f, t) * Decay(t, 0.08f, 2f) : 0f;
        float second = t >= 0.07f ? Bell(1318.5f, t - 0.07f) * Decay(t - 0.07f, d - 0.07f, 4f) : 0f;
        return (first + second) * 0.45f;
    });

    /// <summary>The end of a game: three falling notes, slower and lower than the rest.</summary>
    public static AudioClip GameOver() => Make("gameOver", 0.95f, (t, d) =>
    {
        const float step = 0.26f;
        int n = Math.Min((int)(t / step), 2);
        float local = t - n * step;
        float f = n == 0 ? 440f : n == 1 ? 349.2f : 261.6f;
        float length = n == 2 ? d - 2 * step : step;
        return Triangle(f * local) * Decay(local, length, n == 2 ? 3f : 4f) * 0.5f;
    });

    /// <summary>A laser: a fast downward zap.</summary>
    public static AudioClip Laser() => Make("laser", 0.28f, (t, d) =>
    {
        float p = Phase(1800f, -1500f / d, t);
        return (Sine(p) * 0.5f + Sine(3f * p) * 0.15f) * Decay(t, d, 3f);
    });

    /// <summary>An extra ball: a quick rising arpeggio.</summary>
    public static AudioClip PlusOne() => Make("plusOne", 0.24f, (t, d) =>
    {
        const float step = 0.06f;
        int n = Math.Min((int)(t / step), 3);
        float local = t - n * step;
        float f = n switch { 0 => 1046.5f, 1 => 1318.5f, 2 => 1568f, _ => 2093f };
        return Sine(2 * MathF.PI * f * local) * Decay(local, n == 3 ? d - 3 * step : step, 2.5f) * 0.4f;
    });

    private static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        const float fade = 0.003f; // a few milliseconds at both ends keep the edges silent
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float edge = MathF.Min(1f, MathF.Min(t / fade, (seconds - t) / fade));
            samples[i] = Math.Clamp(wave(t, seconds) * edge, -1f, 1f);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Sine(float phase) => MathF.Sin(phase);

    /// <summary>The phase of a sweep that starts at f0 hertz and changes by rate hertz per second.</summary>
    private static float Phase(float f0, float rate, float t) => 2 * MathF.PI * (f0 * t + 0.5f * rate * t * t);

    private static float Bell(float f, float t) =>
        Sine(2 * MathF.PI * f * t) + 0.35f * Sine(2 * MathF.PI * f * 2.76f * t) * MathF.Exp(-t * 30f);

    /// <summary>A triangle wave of the given number of cycles.</summary>
    private static float Triangle(float cycles)
    {
        float x = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    /// <summary>An exponential fall that reaches about e^-k at the end of the length.</summary>
    private static float Decay(float t, float length, float k) => length <= 0f ? 0f : MathF.Exp(-k * t / length);
}
