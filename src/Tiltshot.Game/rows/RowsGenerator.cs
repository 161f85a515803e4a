using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Builds a new row at the top of the playfield and fills its cells at random; sizes every
/// cell from the playfield width so that all cells are squares of one side.
/// </summary>
public sealed class RowsGenerator : Component
{
    /// <summary>The kinds a cell can be given.</summary>
    public enum RowObjectType
    {
        empty = 0,
        brick = 1,
        halfBrick = 2,
        plusBonus = 3,
        horizontalBouns = 4,
        verticalBonus = 5,
        bounceBonus = 6,
        coinBonus = 7,
    }

    public static RowsGenerator instance = null!;

    public int numberOfBrickPerRow = 7;
    /// <summary>Gap between two cells, and between the outer cells and the side walls (world units).</summary>
    public float spaceBetweenEachBrick = 0.05f;
    /// <summary>Local scale of every cell object, so that its sprite is one cell side wide.</summary>
    public Vector2 calculatedBrickScale;

    // Cumulative bounds on one draw in [0, totalprob), not independent chances.
    private readonly int brickSpawnProbability = 35;
    private readonly int plusBonusSpawnProbability = 79;
    private readonly int coinBonusSpawnProbability = 97;
    private readonly int totalprob = 100;

    private static readonly Vector3 FarAway = new(10000f, 10000f, 10000f);

    // A daily game's cells come from a stream of their own, seeded from the day alone, so
    // nothing the player does (pickups, bouncers, rewards) moves them; null: the run's source.
    private SeededRandom? ownStream;
    private readonly SeededRandom dailyStream = new(0);

    protected override void Awake()
    {
        instance = this;
        calculatedBrickScale = CalculateBrickScaleBasedOnNumberOfBricksPerRow();
        SceneObject.EnsureChildCapacity(32); // the rows live under the generator
    }

    /// <summary>The side of one cell from the current playfield width.</summary>
    public float brickSideSize()
    {
        // No cells, no side: keeps positions finite for a row count of zero.
        if (numberOfBrickPerRow < 1) return 0f;
        float width = GameBounds.instance.GetWidth();
        return (width - spaceBetweenEachBrick * (numberOfBrickPerRow + 1)) / numberOfBrickPerRow;
    }

    /// <summary>The uniform scale that makes the brick template's sprite one cell side wide.</summary>
    public Vector2 CalculateBrickScaleBasedOnNumberOfBricksPerRow()
    {
        var template = Runtime.Templates.Load("Brick");
        if (template == null)
        {
            Log.Error("The \"Brick\" template is missing; cells keep their own scale.");
            return Vector2.One;
        }
        // Measured on a copy far outside the playfield, then thrown away before it can run.
        var copy = Instantiate(template, FarAway, template.Transform.Rotation);
        float side = brickSideSize();
        float sx = copy.Transform.LocalScale.X;
        var sprite = copy.GetComponent<Brick>()?.spriteRenderer;
        float bw = sprite != null ? sprite.bounds.Size.X : 0f;
        DestroyImmediate(copy);
        if (bw <= 0f)
        {
            Log.Error("The \"Brick\" template has no sprite with a width; cells keep their own scale.");
            return Vector2.One;
        }
        float k = side * sx / bw;
        return new Vector2(k, k);
    }

    /// <summary>One cell draw.</summary>
    public RowObjectType GetObjectTypeToSpawn() => ObjectTypeForDraw((ownStream ?? Random).Range(0, totalprob));

    /// <summary>From now on the cells are drawn from a stream of this seed alone (a daily game), or, with null, from the run's source.</summary>
    public void DrawCellsFrom(ulong? seed)
    {
        if (seed is ulong s)
        {
            dailyStream.Reseed(s);
            ownStream = dailyStream;
        }
        else ownStream = null;
    }

    /// <summary>The kind for a draw r in [0, totalprob); each later bound overrides the earlier ones.</summary>
    internal RowObjectType ObjectTypeForDraw(int r)
    {
        var kind = RowObjectType.empty;
        if (r > brickSpawnProbability) kind = RowObjectType.brick;
        if (r > plusBonusSpawnProbability) kind = RowObjectType.plusBonus;
        if (r > coinBonusSpawnProbability) kind = RowObjectType.coinBonus;
        return kind;
    }

    /// <summary>The template placed for a kind, or null for a kind that places nothing.</summary>
    public static string? TemplateName(RowObjectType kind) => kind switch
    {
        RowObjectType.brick => "Brick",
        RowObjectType.plusBonus => "PlusBonus",
        RowObjectType.horizontalBouns => "HorizontalBonus",
        RowObjectType.verticalBonus => "VerticalBonus",
        RowObjectType.bounceBonus => "BounceBonus",
        RowObjectType.coinBonus => "Coin",
        _ => null,
    };

    /// <summary>A new row at the top of the playfield; the caller adds it to the row list.</summary>
    public Row? GenerateRow()
    {
        var row = NewRowAtTop();
        if (row == null) return null;
        for (int i = 0; i < numberOfBrickPerRow; i++) PlaceCell(row, i, GetObjectTypeToSpawn());
        return row;
    }

    /// <summary>
    /// A row at the top of the playfield with the given kinds, cell by cell from the left, and no
    /// draw: the only way a laser enters play, as the draw never picks one. The caller adds it to
    /// the row list.
    /// </summary>
    public Row? BuildRow(ReadOnlySpan<RowObjectType> kinds)
    {
        var row = NewRowAtTop();
        if (row == null) return null;
        int n = Math.Min(kinds.Length, numberOfBrickPerRow);
        for (int i = 0; i < n; i++) PlaceCell(row, i, kinds[i]);
        return row;
    }

    private Row? NewRowAtTop()
    {
        var row = NewRow();
        if (row == null) return null;
        float side = brickSideSize();
        Vector2 corner = GameBounds.instance.topLeftCorner();
        var rowTransform = row.Transform;
        Vector3 p = rowTransform.Position;
        rowTransform.Position = new Vector3(p.X, corner.Y - side * 0.5f - spaceBetweenEachBrick, p.Z);
        return row;
    }

    /// <summary>The kind's object in cell i of the row; a kind without a template leaves the cell empty.</summary>
    private void PlaceCell(Row row, int i, RowObjectType kind)
    {
        string? name = TemplateName(kind);
        if (name == null) return;
        var template = Runtime.Templates.Load(name);
        if (template == null) return;
        float side = brickSideSize();
        float s = spaceBetweenEachBrick;
        float x = GameBounds.instance.topLeftCorner().X + s + side * 0.5f + i * (side + s);
        Place(row, template, new Vector3(x, row.Transform.Position.Y, 0f));
    }

    /// <summary>A row holding a single bouncer at x = 0 and height y, appended to the row list at once.</summary>
    public void SpawnBounceBonusAtCenterX(float y)
    {
        var row = NewRow();
        if (row == null) return;
        var template = Runtime.Templates.Load("BounceBonus");
        if (template != null) Place(row, template, new Vector3(0f, y, 0f));
        else Log.Error("The \"BounceBonus\" template is missing.");
        RowsManager.instance.rows.Add(row);
    }

    private Row? NewRow()
    {
        var template = Runtime.Templates.Load("Row");
        var row = template != null ? CopyPool.Copy(template).GetComponent<Row>() : null;
        if (row == null)
        {
            Log.Error("The \"Row\" template is missing or has no Row.");
            return null;
        }
        row.SceneObject.SetParent(SceneObject, keepWorldPosition: true);
        return row;
    }

    private void Place(Row row, SceneObject template, Vector3 position)
    {
        // A cell that left play earlier when there is one: rows and cells are made every turn.
        var obj = CopyPool.Copy(template);
        var rowObject = obj.GetComponent<RowObject>();
        if (rowObject == null)
        {
            Log.Error($"The template \"{template.Name}\" has no RowObject; the cell stays empty.");
            DestroyImmediate(obj);
            return;
        }
        obj.Transform.LocalScale = new Vector3(calculatedBrickScale.X, calculatedBrickScale.Y, obj.Transform.LocalScale.Z);
        obj.Transform.Position = position;
        row.rowObjects.Add(rowObject);
        obj.SetParent(row.SceneObject, keepWorldPosition: true);
    }
}
