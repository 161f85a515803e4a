using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Shows the coin balance on the text label of its own object.</summary>
public sealed class CoinText : Component
{
    public TextLabel? coinText;

    // The text is rebuilt only when the value changed.
    private int shownValue;
    private bool shown;

    protected override void Awake() => coinText = GetComponent<TextLabel>();

    protected override void Start() => AdNetworks.instance?.ShowBanner();

    protected override void Update()
    {
        if (coinText == null || ScoreHandler.instance == null) return;
        int value = ScoreHandler.instance.specialPoints;
        if (shown && value == shownValue) return;
        coinText.text = NumberText.Of(value);
        shownValue = value;
        shown = true;
    }
}
