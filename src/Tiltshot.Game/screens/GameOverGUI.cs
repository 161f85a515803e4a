using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The game-over screen: the score and the best score, coins for a video, the ball shop, and the way back to the menu.</summary>
public class GameOverGUI : Component
{
    public UIText? scoreText;
    public UIText? highScoreText;
    public Button? GetCoinButton;
    /// <summary>Says "NEW BEST"; shown when the game ended above the best score it started with.</summary>
    public SceneObject? newBestBadge;

    /// <summary>A rewarded video was started from this screen: its reward is coins.</summary>
    public static bool isGameOver;

    protected override void OnEnable()
    {
        var score = ScoreHandler.instance;
        newBestBadge?.SetActive(score != null && score.IsNewBest);
    }

    protected override void Update()
    {
        var score = ScoreHandler.instance;
        if (score == null) return;
        // Kept number texts: no new string while the values stay put.
        if (scoreText != null) scoreText.text = NumberText.Of(score.score);
        if (highScoreText != null) highScoreText.text = NumberText.Of(score.highScore);
    }

    /// <summary>Asks for coins by video; the button can be pressed once per showing of the screen.</summary>
    public void OnGetCoinButtonClick()
    {
        // The ads front grants the coins from the flag once the video has been watched.
        AdNetworks.instance?.showRewardAd();
        isGameOver = true;
        OneMoreChanceGUI.isOneMoreChance = false;
        if (GetCoinButton != null) GetCoinButton.interactable = false;
    }

    public void OnBallShopClick()
    {
        Deactivate();
        GUIManager.instance.ShowShopGUI();
    }

    public void OnShareButtonClick() => ShareManager.instance?.share();

    public void OnLeaderboardButtonClick() => Leaderboard.instance?.showLeaderboard();

    public void OnPlayButtonClick()
    {
        Deactivate();
        GUIManager.instance.ShowMainMenuGUI();
    }

    public void Deactivate() => GUICanvas.HideScreen(this);
}
