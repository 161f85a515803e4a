using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// One ball look on sale: a sprite under the shop's ball container, drawn as a black silhouette
/// while locked and in its own colours once unlocked. Its object's name is its title, the name
/// stored when it is bought or chosen, and the name the balls' looks take.
/// </summary>
public sealed class ShopItem : Component
{
    /// <summary>Coins it costs.</summary>
    public int price;
    public Sprite sprite = null!;
    /// <summary>The x and y of the local scale on creation, before the carousel enlarges it.</summary>
    public Vector2 originalScale;
    public bool unlocked;
    public bool unlockedByDefault;

    protected override void Awake()
    {
        sprite = GetComponent<Sprite>()!;
        var s = Transform.LocalScale;
        originalScale = new Vector2(s.X, s.Y);
    }

    protected override void Start()
    {
        unlocked = ShopHandler.instance.GetBoughtItemsNames().Contains(Name) || unlockedByDefault;
    }

    protected override void Update()
    {
        sprite.color = unlocked ? Color.White : Color.Black;
    }

    /// <summary>Unlocks the item and takes its price; the shop screen checks the balance first.</summary>
    public void Buy()
    {
        unlocked = true;
        sprite.color = Color.White;
        ShopHandler.instance.UnlockShopItem(this);
    }
}
