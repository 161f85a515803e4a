using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The ball shop: the catalogue of looks under the shop's ball container, what has been bought
/// and which look the balls wear (both kept in stored settings), and the carousel that shows the
/// looks in a row, follows the finger, coasts, and centres and enlarges the nearest look at rest.
/// </summary>
public sealed class ShopHandler : Component
{
    public static ShopHandler instance = null!;

    /// <summary>World centre of the shop camera's view.</summary>
    public Vector3 centerScreen;
    /// <summary>Every look, in catalogue order.</summary>
    public List<ShopItem> shopItems = new();
    /// <summary>The look shown as selected: the first until the carousel first comes to rest.</summary>
    public ShopItem selectedItem = null!;
    /// <summary>The look every ball wears.</summary>
    public ShopItem shopItemToUse = null!;

    /// <summary>Pixels of finger movement for one world unit of the row.</summary>
    private const float PixelsPerUnit = 50f;
    /// <summary>Gap between two looks in the row, in world units.</summary>
    private const float Gap = 1f;

    private readonly string boughtItemsKey = "BOUGHTITEMS";
    private readonly string shopItemToUseKey = "SHOPITEMTOUSE";

    private bool shown;

    protected override void Awake()
    {
        instance = this;
        var container = ShopBallsContainer.instance.SceneObject;
        string defaultName = container.ChildCount > 0 ? container.GetChild(0).Name : "";
        string name = Settings.GetString(shopItemToUseKey, defaultName);
        var chosen = Runtime.Find(name)?.GetComponent<ShopItem>();
        if (chosen == null && container.ChildCount > 0)
        {
            // An older save or a renamed look: the balls need a look that exists.
            chosen = container.GetChild(0).GetComponent<ShopItem>();
            Log.Warning($"The chosen ball look \"{name}\" is not in the shop; the balls wear \"{defaultName}\".");
        }
        shopItemToUse = chosen!;
    }

    protected override void Start()
    {
        shopItems = GetShopItems();
        // One finger swipes the row.
        Input.MultiTouchEnabled = false;
        var camera = ShopCamera.instance.currentCamera;
        var screen = Runtime.ScreenSize;
        centerScreen = camera.ScreenToWorldPoint(new Vector3((int)screen.X / 2, (int)screen.Y / 2, camera.nearClipPlane));
        centerScreen.X += camera.Transform.LocalPosition.X;
        SpawnShopItems(shopItems);
        if (shopItems.Count > 0) selectedItem = shopItems[0];
    }

    // The carousel lies in the world, but its keys are the shop screen's.
    protected override Canvas? InputScreen => GUIManager.instance?.shopGUI?.GetComponent<Canvas>();


    /// <summary>Between Activate and Deactivate.</summary>
    public bool IsShown => shown;

    // ---- catalogue ------------------------------------------------------------------------

    /// <summary>Every shop item on a shown object, ordered by its place among its parent's children.</summary>
    public List<ShopItem> GetShopItems()
    {
        var items = new List<ShopItem>();
        var roots = Runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], items);
        items.Sort(static (a, b) => a.SceneObject.SiblingIndex.CompareTo(b.SceneObject.SiblingIndex));
        return items;
    }

    // A walk with a test against the sealed type itself: a generic search over every component
    // of the scene would fill the runtime's shared cast cache, whose growth later allocates in play.
    private static void Collect(SceneObject o, List<ShopItem> into)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ShopItem item && !item.IsDestroyed) into.Add(item);
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), into);
    }

    /// <summary>The stored names of bought looks; the trailing comma leaves an empty last entry.</summary>
    public List<string> GetBoughtItemsNames() => new(Settings.GetString(boughtItemsKey, "").Split(','));

    /// <summary>Records the look as bought (once) and takes its price.</summary>
    public void UnlockShopItem(ShopItem item)
    {
        string bought = Settings.GetString(boughtItemsKey, "");
        if (!Lists(bought, item.Name)) Settings.SetString(boughtItemsKey, bought + item.Name + ",");
        ScoreHandler.instance.removeSpecialPoints(item.price);
    }

    /// <summary>The player starts over: only the looks free from the start are unlocked, and the balls wear the first (the stored keys are the caller's).</summary>
    public void ForgetLooks()
    {
        var container = ShopBallsContainer.instance?.SceneObject;
        for (int i = 0; container != null && i < container.ChildCount; i++)
            if (container.GetChild(i).GetComponent<ShopItem>() is { } item) item.unlocked = item.unlockedByDefault;
        if (container is { ChildCount: > 0 } && container.GetChild(0).GetComponent<ShopItem>() is { } first) shopItemToUse = first;
    }

    public void SetShopItemToUse(ShopItem shopItem)
    {
        shopItemToUse = shopItem;
        Settings.SetString(shopItemToUseKey, shopItem.Name);
    }

    // Whether one of the comma-separated entries is exactly the name, without splitting.
    private static bool Lists(string entries, string name)
    {
        var rest = entries.AsSpan();
        while (true)
        {
            int comma = rest.IndexOf(',');
            var entry = comma < 0 ? rest : rest[..comma];
            if (entry.SequenceEqual(name)) return true;
            if (comma < 0) return false;
            rest = rest[(comma + 1)..];
        }
    }

    // ---- showing --------------------------------------------------------------------------

    public void Activate()
    {
        GUICanvas.ShowScreen(GUIManager.instance.shopGUI);
        ShopCamera.instance.CameraActive(true);
        ScrollHandler.instance.Enabled = true;
        shown = true;
    }

    public void Deactivate()
    {
        ShopCamera.instance.CameraActive(false);
        ScrollHandler.instance.Enabled = false;
        GUICanvas.HideScreen(GUIManager.instance.shopGUI);
        shown = false;
    }

    // ---- carousel -------------------------------------------------------------------------

    /// <summary>Lays the looks out in a row from the container's position, 1 unit apart edge to edge.</summary>
    public void SpawnShopItems(List<ShopItem> items)
    {
        Vector3 origin = ShopBallsContainer.instance.Transform.Position;
        float x = origin.X, lastWidth = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            float w = items[i].sprite.bounds.Size.X;
            if (i > 0) x += lastWidth / 2f + w / 2f + Gap;
            items[i].Transform.Position = new Vector3(x, origin.Y, origin.Z);
            lastWidth = w;
        }
    }

    // The row is left alone while the shop is hidden: a touch in play must not move it.
    protected override void Update()
    {
        if (!shown || shopItems.Count == 0) return;
        var scroll = ScrollHandler.instance;
        var container = ShopBallsContainer.instance.Transform;
        if (scroll.CarouselTouchDown) resizeAllItems();
        if (scroll.CarouselTouchHeld)
        {
            container.Position += new Vector3(scroll.positionVariation / PixelsPerUnit, 0f, 0f);
            return;
        }
        var nearest = getNearestItem();
        var input = Input;
        int step = (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight) ? 1 : 0)
            - (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft) ? 1 : 0);
        // The row has moved: the look to select is the one now nearest, not the one left.
        if (step != 0 && scroll.scrollPower == 0f && StepSelection(nearest, step)) nearest = getNearestItem();
        // The row stops coasting once an end look is the one in the middle.
        if (nearest == shopItems[0] || nearest == shopItems[^1]) scroll.scrollPower = 0f;
        container.Position += new Vector3(scroll.scrollPower / PixelsPerUnit, 0f, 0f);
        if (scroll.scrollPower == 0f)
        {
            selectedItem = nearest;
            moveNearestItemToCenter();
            enlargeSelectedItem();
        }
    }

    /// <summary>
    /// The arrow keys' browsing: the row moves so that the next look that way stands 0.4 of the
    /// way between the middle and where the last one stood, the last one 0.6 of it on the other
    /// side; the next, as the nearest, glides into the middle as after a swipe. Measured from the
    /// middle, not from the last look, so presses quicker than the glide each count.
    /// </summary>
    private bool StepSelection(ShopItem nearest, int step)
    {
        int at = shopItems.IndexOf(nearest) + step;
        if (at < 0 || at >= shopItems.Count) return false;
        resizeAllItems();
        float from = nearest.Transform.Position.X, to = shopItems[at].Transform.Position.X;
        float shift = centerScreen.X + 0.4f * (to - from) - to;
        ShopBallsContainer.instance.Transform.Position += new Vector3(shift, 0f, 0f);
        return true;
    }

    /// <summary>The look nearest the centre of the view; the first of equally near ones.</summary>
    public ShopItem getNearestItem()
    {
        float best = 100000f;
        ShopItem nearest = shopItems[0];
        for (int i = 0; i < shopItems.Count; i++)
        {
            float d = Vector3.Distance(shopItems[i].Transform.Position, centerScreen);
            if (d < best)
            {
                best = d;
                nearest = shopItems[i];
            }
        }
        return nearest;
    }

    /// <summary>Slides every look towards centring the nearest one, at ten times the offset a second.</summary>
    public void moveNearestItemToCenter()
    {
        float offset = centerScreen.X - getNearestItem().Transform.Position.X;
        float step = MathF.Abs(offset) * 10f * Time.ScreenDeltaTime;
        for (int i = 0; i < shopItems.Count; i++)
        {
            var t = shopItems[i].Transform;
            var p = t.Position;
            t.Position = Mathf.MoveTowards(p, new Vector3(p.X + offset, p.Y, p.Z), step);
        }
    }

    /// <summary>Makes the selected look three times larger, once: an enlarged look is left as it is.</summary>
    public void enlargeSelectedItem()
    {
        var t = selectedItem.Transform;
        var s = t.LocalScale;
        if (Vector2.DistanceSquared(new Vector2(s.X, s.Y), selectedItem.originalScale) < 1e-10f)
            t.LocalScale = s * 3f;
    }

    /// <summary>Every look back to its own size.</summary>
    public void resizeAllItems()
    {
        for (int i = 0; i < shopItems.Count; i++)
        {
            var o = shopItems[i].originalScale;
            shopItems[i].Transform.LocalScale = new Vector3(o.X, o.Y, 0f);
        }
    }
}
