using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The horizontal laser: every ball through it takes one life from every brick of its own row,
/// with a flash across the row and the laser sound. It fires for every ball until the rows next
/// move down, which removes it.
/// </summary>
public sealed class HorizontalBonus : Component
{
    public RowObject rowObject = null!;
    public LaserEffect laserEffect = null!;

    protected override void Awake()
    {
        rowObject = GetComponent<RowObject>()!;
        laserEffect = GetComponent<LaserEffect>()!;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsDestroyed || !Ball.IsBallCollider(other)) return;
        DamageAllBricksInRow();
        laserEffect.TriggerLaserEffect();
        rowObject.hasToBeDestroyedAtNextRowMoveDown = true;
        SoundsManager.instance.PlayLaserAudio();
    }

    /// <summary>One point of damage to every brick of the laser's own row; nothing leaves the row here.</summary>
    public void DamageAllBricksInRow()
    {
        var row = GetComponentInParent<Row>();
        if (row == null) return;
        var objects = row.rowObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.objectType == RowObject.ObjectType.BRICK && o.brickComponent != null) o.brickComponent.TakeDamage();
        }
    }
}
