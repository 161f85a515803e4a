using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>What every cell object shares: its kind, its row, and leaving that row.</summary>
public sealed class RowObject : Component, IReused
{
    public enum ObjectType
    {
        BRICK = 0,
        PLUS = 1,
        COIN = 2,
        HORIZONTALBONUS = 3,
        VERTICALBONUS = 4,
        BOUNCEBONUS = 5,
        NONE = 6,
    }

    public Row? parentRow;
    public Brick? brickComponent;
    public PlusBonus? plusComponent;
    public Coin? coinComponent;
    public HorizontalBonus? horizontalBonusComponent;
    public VerticalBonus? verticalBonusComponent;
    public BounceBonus? bounceBonusComponent;
    public ObjectType objectType = ObjectType.NONE;
    /// <summary>Set by lasers and bouncers on their first ball contact; the row removes them at its next move.</summary>
    public bool hasToBeDestroyedAtNextRowMoveDown;

    protected override void Awake() => GetComponentType();

    protected override void Start() => SetParentRow();

    /// <summary>Finds the kind components on this object; a later kind wins over an earlier one.</summary>
    public void GetComponentType()
    {
        objectType = ObjectType.NONE;
        brickComponent = GetComponent<Brick>();
        if (brickComponent != null) objectType = ObjectType.BRICK;
        plusComponent = GetComponent<PlusBonus>();
        if (plusComponent != null) objectType = ObjectType.PLUS;
        coinComponent = GetComponent<Coin>();
        if (coinComponent != null) objectType = ObjectType.COIN;
        horizontalBonusComponent = GetComponent<HorizontalBonus>();
        if (horizontalBonusComponent != null) objectType = ObjectType.HORIZONTALBONUS;
        verticalBonusComponent = GetComponent<VerticalBonus>();
        if (verticalBonusComponent != null) objectType = ObjectType.VERTICALBONUS;
        bounceBonusComponent = GetComponent<BounceBonus>();
        if (bounceBonusComponent != null) objectType = ObjectType.BOUNCEBONUS;
    }

    public void SetParentRow() => parentRow = GetComponentInParent<Row>();

    /// <summary>Leaves the row's list and is destroyed at the end of the frame; a second call changes nothing.</summary>
    public void DestroySelf()
    {
        // Removed before its first frame, the row is not known yet.
        if (parentRow == null) SetParentRow();
        parentRow?.rowObjects.Remove(this);
        CopyPool.Remove(SceneObject, now: false);
    }

    /// <summary>A cell used again starts unflagged and without a row.</summary>
    public void OnReused()
    {
        hasToBeDestroyedAtNextRowMoveDown = false;
        parentRow = null;
    }
}
