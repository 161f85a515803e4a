using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The two colours a brick blends between as its life falls.</summary>
public sealed class ColorsManager : Component
{
    public static ColorsManager instance = null!;

    public Color brickColorOnMaxLife = Color.White;
    public Color brickColorOnMinLife = Color.White;
    /// <summary>Bricks in <see cref="HighContrast"/>'s steps instead of the blend (an option).</summary>
    public bool highContrast;

    /// <summary>
    /// The high-contrast palette, last lives first: red, orange, yellow, white. Each step is
    /// clearly lighter than the one before, so the steps read apart without telling hues apart,
    /// and the dark numbers stay readable on every one.
    /// </summary>
    public static readonly Color[] HighContrast =
    [
        Color.FromBytes(0xff, 0x40, 0x60), Color.FromBytes(0xff, 0x9a, 0x3c), Color.FromBytes(0xff, 0xe1, 0x4a), Color.FromBytes(0xff, 0xff, 0xff),
    ];

    /// <summary>The colour for a place between the last life (0) and the most lives (1).</summary>
    public Color ColorFor(float blend)
    {
        if (!highContrast) return Color.Lerp(brickColorOnMinLife, brickColorOnMaxLife, blend);
        int step = (int)MathF.Floor(Math.Clamp(blend, 0f, 1f) * HighContrast.Length);
        return HighContrast[Math.Min(step, HighContrast.Length - 1)];
    }

    /// <summary>A brick as it is made, with all its lives.</summary>
    public Color FreshColor => highContrast ? HighContrast[^1] : brickColorOnMaxLife;

    /// <summary>
    /// Brick fades kept for this scene's bricks and taken again once they end: every hit starts
    /// one, and hits are the most frequent event of play. As many are made ahead as a big
    /// volley's hits keep running at once.
    /// </summary>
    internal readonly Stack<Brick.ColorFade> spareFades = MadeAhead();

    private static Stack<Brick.ColorFade> MadeAhead()
    {
        var stack = new Stack<Brick.ColorFade>(256);
        for (int i = 0; i < 256; i++) stack.Push(new Brick.ColorFade());
        return stack;
    }

    protected override void Awake() => instance = this;
}
