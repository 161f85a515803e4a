using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>One horizontal line of cell objects; it moves itself down and leaves once it holds nothing.</summary>
public sealed class Row : Component, IReused
{
    /// <summary>The occupied cells in insertion order; not indexed by column.</summary>
    public List<RowObject> rowObjects = new();
    /// <summary>World units per second.</summary>
    public float moveDownVelocity = 1.5f;
    public bool isScrollingDown;

    private readonly List<RowObject> rowObjectsCopy = new(8);

    protected override void Awake()
    {
        // Room for a full row, so a row taken again from the pool never grows its lists.
        rowObjects = new List<RowObject>(8);
        SceneObject.EnsureChildCapacity(8);
    }

    // On creation, and again when the row is used again for a new row.
    protected override void OnEnable() => RunRoutine(CheckIfEmpty());

    /// <summary>A row used again starts empty and still.</summary>
    public void OnReused()
    {
        rowObjects.Clear();
        isScrollingDown = false;
    }

    // Kept routine bodies: a row watches itself once per life and moves once per turn.
    // A spare of each stands by: a quick turn can start a move while the last one is settling.
    private EmptinessWatch watch, spareWatch;
    private Move move, spareMove;

    // Made with the row, so that a row made ahead allocates nothing when it first comes into play.
    public Row()
    {
        watch = new EmptinessWatch(this);
        spareWatch = new EmptinessWatch(this);
        move = new Move(this);
        spareMove = new Move(this);
    }

    /// <summary>The emptiness watch: a row that was filled and then emptied goes once its move has ended.</summary>
    public IEnumerator CheckIfEmpty()
    {
        if (watch.InUse) (watch, spareWatch) = (spareWatch, watch);
        if (watch.InUse) watch = new EmptinessWatch(this);
        return watch.Begin();
    }

    /// <summary>Down one cell pitch at moveDownVelocity; started on the rows manager.</summary>
    public IEnumerator MoveDown()
    {
        if (move.InUse) (move, spareMove) = (spareMove, move);
        if (move.InUse) move = new Move(this);
        return move.Begin();
    }

    private sealed class EmptinessWatch(Row row) : KeptRoutine
    {
        private int phase;

        public EmptinessWatch Begin()
        {
            Claim();
            Current = WaitForEndOfFrame.Instance;
            phase = 0;
            return this;
        }

        protected override bool Step()
        {
            // Filled right after creation; a row that never got anything stays.
            if (phase == 0 && row.rowObjects.Count == 0) return true;
            phase = Math.Max(phase, 1);
            if (phase == 1 && row.rowObjects.Count > 0) return true;
            phase = 2;
            if (row.isScrollingDown) return true;
            row.DestroyThisRow();
            return false;
        }
    }

    private sealed class Move(Row row) : KeptRoutine
    {
        private Vector2 target;
        private bool begun;

        public Move Begin()
        {
            Claim();
            Current = WaitForEndOfFrame.Instance;
            begun = false;
            return this;
        }

        protected override bool Step()
        {
            var t = row.Transform;
            if (!begun)
            {
                begun = true;
                row.isScrollingDown = true;
                row.DestroyObjectThatNeedToBeDestroyedAtRowMoveDown();
                var generator = RowsGenerator.instance;
                float pitch = generator.brickSideSize() + generator.spaceBetweenEachBrick;
                Vector3 start = t.Position;
                target = new Vector2(start.X, start.Y - pitch);
            }
            if (!row.IsDestroyed && !Mathf.Approximately(t.Position2, target))
            {
                Vector2 next = Mathf.MoveTowards(t.Position2, target, row.moveDownVelocity * row.Time.DeltaTime);
                t.Position = new Vector3(next.X, next.Y, 0f);
                return true;
            }
            row.isScrollingDown = false;
            return false;
        }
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
        var o = SceneObject;
        // Its cells leave with it, at once.
        for (int i = o.ChildCount - 1; i >= 0; i--) CopyPool.Remove(o.GetChild(i), now: true);
        CopyPool.Remove(o, now: true);
    }
}
