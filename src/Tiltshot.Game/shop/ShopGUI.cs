using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The shop screen over the carousel: the selected look's name and price, the coin balance, the
/// unlock button for a locked look and the play button (choose this look) for an unlocked one,
/// and the way back. The back key acts as the back button.
/// </summary>
public sealed class ShopGUI : Component
{
    public static ShopGUI instance = null!;

    public UIText? selectedItemText;
    public UIText? selectedItemPriceText;
    public SceneObject? unlockButton;
    public SceneObject? playButton;
    /// <summary>The coin balance.</summary>
    public UIText? coinsText;
    /// <summary>Says whether the selected look is locked, owned, or the one the balls wear.</summary>
    public UIText? statusText;
    /// <summary>The unlock button's face: bright when the balance covers the price, dim when not.</summary>
    public UIImage? unlockFace;
    public Color affordableColor = Palette.Gold;
    public Color unaffordableColor = Palette.PanelEdge;
    /// <summary>Arrows at the sides, each shown while there are looks that way.</summary>
    public SceneObject? previousHint, nextHint;

    private GUICanvas? canvas;

    protected override void Awake()
    {
        instance = this;
        canvas = GetComponent<GUICanvas>();
    }

    protected override void Start()
    {
        unlockButton?.SetActive(false);
        playButton?.SetActive(false);
    }

    protected override void Update()
    {
        var shop = ShopHandler.instance;
        var item = shop.selectedItem;
        if (item == null) return;
        var score = ScoreHandler.instance;
        if (selectedItemText != null) selectedItemText.text = item.Name;
        if (selectedItemPriceText != null) selectedItemPriceText.text = NumberText.Of(item.price);
        if (coinsText != null) coinsText.text = NumberText.Of(score.specialPoints);
        if (statusText != null) statusText.text = !item.unlocked ? "LOCKED" : item == shop.shopItemToUse ? "IN USE" : "OWNED";
        if (unlockFace != null) unlockFace.color = score.specialPoints >= item.price ? affordableColor : unaffordableColor;
        if (!item.unlocked)
        {
            Swap(playButton, unlockButton);
        }
        else
        {
            Swap(unlockButton, playButton);
        }
        var items = shop.shopItems;
        Show(previousHint, items.Count > 0 && item != items[0]);
        Show(nextHint, items.Count > 0 && item != items[^1]);
        if (Input.BackKeyDown && Staying) OnBackButtonClick();
    }

    private bool Staying => canvas == null || canvas.IsShownAndStaying;

    private static void Show(SceneObject? o, bool shown)
    {
        if (o != null && o.ActiveSelf != shown) o.SetActive(shown);
    }

    // A button shown again takes the screen's state: usable unless the screen is on its way out.
    private void Swap(SceneObject? hide, SceneObject? show)
    {
        if (hide != null && hide.ActiveSelf) hide.SetActive(false);
        if (show != null && !show.ActiveSelf)
        {
            show.SetActive(true);
            var button = show.GetComponent<Button>();
            if (button != null) button.interactable = Staying;
        }
    }

    public void OnBackButtonClick()
    {
        GUIManager.instance.ShowMainMenuGUI();
        ShopHandler.instance.Deactivate();
    }

    public void onUnlockButtonClick()
    {
        var item = ShopHandler.instance.selectedItem;
        // Too few coins: nothing happens. A look that came to rest unlocked since the last
        // frame's buttons were set is not charged for twice.
        if (!item.unlocked && ScoreHandler.instance.specialPoints >= item.price) item.Buy();
    }

    public void onPlayButtonClick()
    {
        // The buttons follow the selection a frame late: a locked look is never chosen.
        if (!ShopHandler.instance.selectedItem.unlocked) return;
        GUIManager.instance.ShowMainMenuGUI();
        ShopHandler.instance.Deactivate();
        ShopHandler.instance.SetShopItemToUse(ShopHandler.instance.selectedItem);
    }
}
