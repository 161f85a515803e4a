using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The one place screen changes go through; it holds a reference to each screen.</summary>
public class GUIManager : Component
{
    public static GUIManager instance = null!;

    public TutorialGUI? tutorialGUI;
    public PauseGUI? pauseGUI;
    public GameOverGUI? gameOverGUI;
    public MainMenuGUI? mainMenuGUI;
    public OneMoreChanceGUI? oneMoreChanceGUI;
    public ShopGUI? shopGUI;
    public StatsGUI? statsGUI;

    protected override void Awake()
    {
        instance = this;
        // Screens start hidden, so their canvases wake only when first shown; finding their
        // elements now keeps that first showing, in play, from allocating.
        Ready(tutorialGUI);
        Ready(pauseGUI);
        Ready(gameOverGUI);
        Ready(mainMenuGUI);
        Ready(oneMoreChanceGUI);
        Ready(shopGUI);
        Ready(statsGUI);
    }

    private static void Ready(Component? screen) => screen?.GetComponent<GUICanvas>()?.CollectElements();

    public void ShowGameOverGUI() => GUICanvas.ShowScreen(gameOverGUI);

    public void HideGameOverGUI() => GUICanvas.HideScreen(gameOverGUI);

    public void ShowTutorialGUI() => tutorialGUI?.Activate();

    public void HideTutorialGUI() => tutorialGUI?.Deactivate();

    /// <summary>Opens the stats screen with its figures as they are now.</summary>
    public void ShowStatsGUI() => statsGUI?.Activate();

    public void ShowPauseGUI() => pauseGUI?.Activate();

    public void HidePauseGUI() => pauseGUI?.Deactivate();

    public void ShowOneMoreChanceGUI()
    {
        if (oneMoreChanceGUI != null && !oneMoreChanceGUI.SceneObject.ActiveSelf && AdNetworks.instance != null)
            Interlocked.Increment(ref ServiceStats.Of(Runtime).secondChancesOffered);
        GUICanvas.ShowScreen(oneMoreChanceGUI);
    }

    public void HideOneMoreChanceGUI() => GUICanvas.HideScreen(oneMoreChanceGUI);

    /// <summary>Opens the ball shop; the ads front may put an interstitial over it.</summary>
    public void ShowShopGUI()
    {
        ShopHandler.instance?.Activate();
        AdNetworks.instance?.ShowInterstitial();
    }

    /// <summary>Back to the menu: the state becomes menu and the main menu is shown.</summary>
    public void ShowMainMenuGUI()
    {
        if (GameManager.instance != null) GameManager.instance.gameState = GameState.menu;
        GUICanvas.ShowScreen(mainMenuGUI);
        AdNetworks.instance?.ShowInterstitial();
    }
}
