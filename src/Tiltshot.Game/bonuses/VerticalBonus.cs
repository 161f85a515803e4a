using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The vertical laser: every ball through it takes one life from every brick of its column, in
/// every row, with a flash along the column and the laser sound. It fires for every ball until
/// the rows next move down, which removes it.
/// </summary>
public sealed class VerticalBonus : LaserBonus
{
    protected override void Damage() => DamageAllBricksInColumn();

    /// <summary>One point of damage to every brick, in any row, that stands in the laser's column.</summary>
    public void DamageAllBricksInColumn()
    {
        // Every cell of a column gets its x from one formula and rows only move vertically, so
        // the column is the cells whose x is exactly the laser's.
        float x = Transform.Position.X;
        var rows = RowsManager.instance.rows;
        for (int r = 0; r < rows.Count; r++)
        {
            var objects = rows[r].rowObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.objectType != RowObject.ObjectType.BRICK || o.brickComponent == null) continue;
                if (o.Transform.Position.X == x) o.brickComponent.TakeDamage();
            }
        }
    }
}
