using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>One horizontal line of cell objects; it moves itself down and leaves once it holds nothing.</summary>
public sealed class Row : Component
{
    /// <summary>The occupied cells in insertion order; not indexed by column.</summary>
    public List<RowObject> rowObjects = new();
    /// <summary>World units per second.</summary>
    public float moveDownVelocity = 1.5f;
    public bool isScrollingDown;

    private readonly List<RowObject> rowObjectsCopy = new();

    protected override void Awake()
    {
        rowObjects = new List<RowObject>();
        StartRoutine(CheckIfEmpty());
    }

    /// <summary>The emptiness watch: a row that was filled and then emptied goes once its move has ended.</summary>
    public IEnumerator CheckIfEmpty()
    {
        var endOfFrame = WaitForEndOfFrame.Instance;
        // Filled right after creation; a row that never got anything stays.
        while (rowObjects.Count == 0) yield return endOfFrame;
        while (rowObjects.Count > 0) yield return endOfFrame;
        while (isScrollingDown) yield return endOfFrame;
        DestroyThisRow();
    }

    /// <summary>Down one cell pitch at moveDownVelocity; started on the rows manager.</summary>
    public IEnumerator MoveDown()
    {
        var endOfFrame = WaitForEndOfFrame.Instance;
        isScrollingDown = true;
        DestroyObjectThatNeedToBeDestroyedAtRowMoveDown();
        var generator = RowsGenerator.instance;
        float pitch = generator.brickSideSize() + generator.spaceBetweenEachBrick;
        Vector3 start = Transform.Position;
        var target = new Vector2(start.X, start.Y - pitch);
        while (!IsDestroyed && !Mathf.Approximately(Transform.Position2, target))
        {
            Vector2 next = Mathf.MoveTowards(Transform.Position2, target, moveDownVelocity * Time.DeltaTime);
            Transform.Position = new Vector3(next.X, next.Y, 0f);
            yield return endOfFrame;
        }
        isScrollingDown = false;
    }

    /// <summary>Removes the lasers and bouncers that were set off since the last move.</summary>
    public void DestroyObjectThatNeedToBeDestroyedAtRowMoveDown()
    {
        rowObjectsCopy.Clear();
        rowObjectsCopy.AddRange(rowObjects);
        for (int i = 0; i < rowObjectsCopy.Count; i++)
            if (rowObjectsCopy[i].hasToBeDestroyedAtNextRowMoveDown) rowObjectsCopy[i].DestroySelf();
        rowObjectsCopy.Clear();
    }

    /// <summary>Leaves the row list and destroys the row with all it holds, at once.</summary>
    public void DestroyThisRow()
    {
        RowsManager.instance?.rows.Remove(this);
        DestroyImmediate(SceneObject);
    }
}
