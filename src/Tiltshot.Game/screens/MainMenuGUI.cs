using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The main menu: start a game or the day's daily game, open the ball shop, the stats or the options, or quit.</summary>
public class MainMenuGUI : Component
{
    public static MainMenuGUI instance = null!;

    /// <summary>True while a game runs in which the back key may open the pause screen.</summary>
    public bool pauseMenu;

    protected override void Awake() => instance = this;

    public void OnPlayButtonClick()
    {
        pauseMenu = true;
        GameManager.instance.StartGame();
        GUICanvas.HideScreen(this);
    }

    /// <summary>The run's day's daily game: rows the same for every player on that day.</summary>
    public void OnDailyButtonClick()
    {
        pauseMenu = true;
        GameManager.instance.StartDailyGame(Runtime.Launch.Today);
        GUICanvas.HideScreen(this);
    }

    public void OnShopButtonClick()
    {
        GUICanvas.HideScreen(this);
        GUIManager.instance.ShowShopGUI();
    }

    public void OnStatsButtonClick()
    {
        GUICanvas.HideScreen(this);
        GUIManager.instance.ShowStatsGUI();
    }

    public void OnOptionsButtonClick()
    {
        GUICanvas.HideScreen(this);
        GUIManager.instance.ShowOptionsGUI(overPause: false);
    }

    public void OnRateButtonClick() => RateManager.instance?.rateGame();

    public void MoreGameButtonClick() => RateManager.instance?.moreGames();

    public void OnExitButtonClick() => Runtime.Quit();
}
