using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The horizontal laser: every ball through it takes one life from every brick of its own row,
/// with a flash across the row and the laser sound. It fires for every ball until the rows next
/// move down, which removes it.
/// </summary>
public sealed class HorizontalBonus : LaserBonus
{
    protected override void Damage() => DamageAllBricksInRow();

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
