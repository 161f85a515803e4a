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
        moving = null; // a move of its last life, still listed, ends at its next step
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

    // The move now in charge of the row; an earlier one still running gives way to it.
    private Move? moving;

    private sealed class Move(Row row) : KeptRoutine
    {
        private Vector2 target;
        private float speedScale;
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
                // A turn that ends while the rows still slide: this move goes on from where the last
                // one was going, so the row still comes to rest on the grid, one pitch lower. Aimed
                // from where it stands, the two would pull it towards two places for good.
                var last = row.moving;
                Vector2 from = last != null && last.InUse && last != this ? last.target : t.Position2;
                target = new Vector2(from.X, from.Y - pitch);
                // The longer way is covered in the time of one pitch, so the rows that were still
                // sliding keep in step with the new one and all come to rest together.
                float way = Vector2.Distance(t.Position2, target);
                speedScale = pitch > 0f ? MathF.Max(1f, way / pitch) : 1f;
                row.moving = this;
            }
            // Taken over by a later move, which goes on from here.
            if (row.moving != this) return false;
            if (!row.IsDestroyed && !Mathf.Approximately(t.Position2, target))
            {
                float step = row.moveDownVelocity * speedScale * row.Time.DeltaTime;
                Vector2 next = Mathf.MoveTowards(t.Position2, target, step);
                t.Position = new Vector3(next.X, next.Y, 0f);
                return true;
            }
            // Within a hair of it: rest exactly there, so the next move starts from the grid.
            if (!row.IsDestroyed) t.Position = new Vector3(target.X, target.Y, 0f);
            row.moving = null;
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
