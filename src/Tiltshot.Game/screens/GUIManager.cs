using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The one place screen changes go through; it holds a reference to each screen.
///
/// The rule for screens (kept by the engine's <see cref="ScreenStack"/>):
///  - the screens shown form a stack, in the order they are drawn; a screen on its way out has
///    left it;
///  - only the top one takes taps, keys and Escape; play (the drag, the aim keys, the bar with
///    its pause key) takes them only while no screen is up;
///  - every screen holds the game (pause, how-to-play, second chance, video, interstitial, alert,
///    game over, menu, shop, stats, options and its reset card, ranks, share sheet): while one is anywhere in the stack game
///    time stands still, so the board under the menu or a game-over waits as it was, a volley in
///    the air with it, until a second chance resumes it or the next game clears it; screens
///    animate on their own clock meanwhile;
///  - Escape acts on the top screen only, by that screen's own rule (the how-to-play card, stats,
///    the shop, the options and its reset card, ranks, the alert and the share sheet close; pause, the menus and the adverts keep
///    it), so it never opens a screen beneath another.
/// </summary>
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
    public OptionsGUI? optionsGUI;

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
        Ready(optionsGUI);
        Ready(optionsGUI?.resetCard);
    }

    private static void Ready(Component? screen) => screen?.GetComponent<GUICanvas>()?.CollectElements();

    public void ShowGameOverGUI() => GUICanvas.ShowScreen(gameOverGUI);

    public void HideGameOverGUI() => GUICanvas.HideScreen(gameOverGUI);

    public void ShowTutorialGUI() => tutorialGUI?.Activate();

    public void HideTutorialGUI() => tutorialGUI?.Deactivate();

    /// <summary>Opens the stats screen with its figures as they are now.</summary>
    public void ShowStatsGUI() => statsGUI?.Activate();

    public void ShowPauseGUI() => pauseGUI?.Activate();

    /// <summary>Opens the options, over the pause card or in place of the main menu.</summary>
    public void ShowOptionsGUI(bool overPause) => optionsGUI?.Activate(overPause);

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
