using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Shows the score of the current game on the text label of its own object.</summary>
public sealed class ScoreText : Component
{
    public TextLabel? scoreText;

    // The text is rebuilt only when the value changed.
    private int shownValue;
    private bool shown;

    protected override void Awake() => scoreText = GetComponent<TextLabel>();

    protected override void Update()
    {
        if (scoreText == null || ScoreHandler.instance == null) return;
        int value = ScoreHandler.instance.score;
        if (shown && value == shownValue) return;
        scoreText.text = NumberText.Of(value);
        shownValue = value;
        shown = true;
    }
}
