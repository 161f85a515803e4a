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
    /// <summary>Says whether the selected look is locked (and how many coins it still needs) or the one the balls wear.</summary>
    public UIText? statusText;
    /// <summary>The coin and the price; shown for a look on sale only.</summary>
    public SceneObject? priceRow;
    /// <summary>In the price's place for a look that costs nothing or is owned: "FREE" or "OWNED".</summary>
    public UIText? priceNoteText;
    public Color statusColor = Palette.Muted, shortColor = Palette.Orange;
    /// <summary>The unlock button's face: bright when the balance covers the price, dim when not.</summary>
    public UIImage? unlockFace;
    public Color affordableColor = Palette.Gold;
    public Color unaffordableColor = Palette.PanelEdge;
    /// <summary>The unlock button's caption and lock: dark on gold, grey on the dim face.</summary>
    public UIText? unlockCaption;
    public UIImage? unlockIcon;
    public Color affordableInk = Palette.Night, unaffordableInk = Palette.Muted;
    /// <summary>Arrows at the sides, each shown while there are looks that way.</summary>
    public SceneObject? previousHint, nextHint;

    private GUICanvas? canvas;
    // The shortfall's text, made again only when the shortfall changes.
    private int shortBy = -1;
    private string shortText = "";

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
        bool onSale = !item.unlocked && item.price > 0;
        Show(priceRow, onSale);
        if (priceNoteText != null)
        {
            Show(priceNoteText.SceneObject, !onSale);
            priceNoteText.text = item.unlocked && item.price > 0 ? "OWNED" : "FREE";
        }
        if (statusText != null)
        {
            int missing = item.unlocked ? 0 : item.price - score.specialPoints;
            statusText.text = item.unlocked ? (item == shop.shopItemToUse ? "IN USE" : "")
                : missing > 0 ? ShortBy(missing) : "LOCKED";
            statusText.color = missing > 0 ? shortColor : statusColor;
        }
        bool affordable = score.specialPoints >= item.price;
        if (unlockFace != null) unlockFace.color = affordable ? affordableColor : unaffordableColor;
        if (unlockCaption != null) unlockCaption.color = affordable ? affordableInk : unaffordableInk;
        if (unlockIcon != null) unlockIcon.color = affordable ? affordableInk : unaffordableInk;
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

    private string ShortBy(int coins)
    {
        if (coins != shortBy)
        {
            shortBy = coins;
            shortText = coins == 1 ? "NEEDS 1 MORE COIN" : "NEEDS " + NumberText.Of(coins) + " MORE COINS";
        }
        return shortText;
    }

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
