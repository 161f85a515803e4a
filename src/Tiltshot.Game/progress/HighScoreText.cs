using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Shows the best score on the text label of its own object.</summary>
public sealed class HighScoreText : Component
{
    public TextLabel? highScoreText;

    // The text is rebuilt only when the value changed.
    private int shownValue;
    private bool shown;

    protected override void Awake() => highScoreText = GetComponent<TextLabel>();

    protected override void Update()
    {
        if (highScoreText == null || ScoreHandler.instance == null) return;
        int value = ScoreHandler.instance.highScore;
        if (shown && value == shownValue) return;
        highScoreText.text = NumberText.Of(value);
        shownValue = value;
        shown = true;
    }
}
