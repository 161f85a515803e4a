using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The game-over screen: the score and the best score (after a daily game, its day, the day's
/// best and the attempt), coins for a video, the ball shop, and the way back to the menu.
/// </summary>
public class GameOverGUI : Component
{
    public UIText? scoreText;
    public UIText? highScoreText;
    /// <summary>Over the score: "SCORE", or a daily game's day.</summary>
    public UIText? scoreCaption;
    /// <summary>The best score's row, and the daily game's line that takes its place.</summary>
    public SceneObject? bestRow;
    public DailyResultLine? dailyLine;
    public const string ScoreCaptionText = "SCORE";
    public Button? GetCoinButton;
    /// <summary>Says "NEW BEST"; shown when the game ended above the best score it started with.</summary>
    public SceneObject? newBestBadge;

    /// <summary>"+73": what a watched video paid, rising from the coins button and fading.</summary>
    public UIText? coinsPaidText;
    /// <summary>How far the amount rises, in canvas units, and for how long, in real seconds.</summary>
    public float paidRise = 70f, paidSeconds = 1.4f;
    /// <summary>The coins button's caption: "FREE COINS", then what the video paid ("+73 COINS") until the screen shows again.</summary>
    public UIText? coinCaption;
    public string coinCaptionText = "FREE COINS";

    /// <summary>A rewarded video was started from this screen: its reward is coins.</summary>
    public static bool isGameOver;

    // Seconds since the amount came up; below 0 while none is shown.
    private float paidAge = -1f;
    private Vector2 paidFrom;
    private Color paidColor;

    protected override void OnEnable()
    {
        // An amount still rising when the screen went is not shown again.
        EndPaid();
        if (coinCaption != null) coinCaption.text = coinCaptionText;
        var score = ScoreHandler.instance;
        newBestBadge?.SetActive(score != null && score.IsNewBest);
        ShowDaily(GameManager.instance?.DailyDate);
    }

    // Made when the day changes only: a game over allocates nothing.
    private string DailyCaption(DateOnly day)
    {
        if (captionDay != day || dailyCaption == null)
        {
            captionDay = day;
            dailyCaption = "DAILY " + DailyBoard.Text(day);
        }
        return dailyCaption;
    }

    private DateOnly captionDay;
    private string? dailyCaption;

    // A daily game's end counts at once, so its attempt is this game's.
    private void ShowDaily(DateOnly? day)
    {
        bestRow?.SetActive(day == null);
        dailyLine?.SceneObject.SetActive(day != null);
        if (scoreCaption != null) scoreCaption.text = day is DateOnly d ? DailyCaption(d) : ScoreCaptionText;
        if (day is DateOnly shown) dailyLine?.Show(Leaderboard.instance?.dailyResult(shown) ?? default);
    }

    protected override void Update()
    {
        if (paidAge >= 0f) RaisePaid();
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

    /// <summary>Shows what the video paid over the coins button, while the screen is up.</summary>
    public void ShowCoinsPaid(int coins)
    {
        if (coinsPaidText == null || !SceneObject.ActiveInHierarchy) return;
        var rect = coinsPaidText.GetComponent<RectTransform>();
        if (rect == null) return;
        if (paidAge < 0f)
        {
            paidFrom = rect.anchoredPosition;
            paidColor = coinsPaidText.color;
        }
        // Made once per reward, not per frame.
        coinsPaidText.text = "+" + NumberText.Of(coins);
        if (coinCaption != null) coinCaption.text = coinsPaidText.text + " COINS";
        coinsPaidText.SceneObject.SetActive(true);
        paidAge = 0f;
        RaisePaid();
    }

    // Real time: whatever holds the game's time, the amount rises at the same pace.
    private void RaisePaid()
    {
        var rect = coinsPaidText!.GetComponent<RectTransform>()!;
        float t = Math.Clamp(paidAge / paidSeconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        rect.anchoredPosition = paidFrom + new Vector2(0f, paidRise * eased);
        coinsPaidText.color = paidColor.WithAlpha(paidColor.a * (t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f));
        if (t >= 1f)
        {
            EndPaid();
            return;
        }
        paidAge += Time.UnscaledDeltaTime;
    }

    private void EndPaid()
    {
        if (paidAge < 0f || coinsPaidText == null) return;
        paidAge = -1f;
        coinsPaidText.GetComponent<RectTransform>()!.anchoredPosition = paidFrom;
        coinsPaidText.color = paidColor;
        coinsPaidText.SceneObject.SetActive(false);
    }
}
