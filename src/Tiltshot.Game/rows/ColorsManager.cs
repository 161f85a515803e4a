using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The two colours a brick blends between as its life falls.</summary>
public sealed class ColorsManager : Component
{
    public static ColorsManager instance = null!;

    public Color brickColorOnMaxLife = Color.White;
    public Color brickColorOnMinLife = Color.White;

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
