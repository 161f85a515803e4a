using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The turn rhythm of the playfield: one new row when a game starts and one after every
/// volley, every row down one cell pitch per turn, and clearing the rows for a new game.
/// </summary>
public sealed class RowsManager : Component
{
    public static RowsManager instance = null!;

    /// <summary>Oldest first; the first entry is the lowest generated row still present.</summary>
    public List<Row> rows = new();
    public bool isScrollingRows;

    private readonly List<Row> rowsCopy = new(32);

    protected override void Awake()
    {
        instance = this;
        rows = new List<Row>(32); // more rows than fit on the field, so the list never grows in play
        translations[0] = new Translation(this);
        translations[1] = new Translation(this);
    }

    protected override void Start() => RunRoutine(CheckIfHaveToSpawnNewRow());

    /// <summary>Rows brought in since the game began: one a turn.</summary>
    internal int TurnsThisGame { get; private set; }

    public void CreateNewRow()
    {
        TurnsThisGame++;
        var row = RowsGenerator.instance.GenerateRow();
        if (row != null) rows.Add(row);
    }

    /// <summary>The spawn routine: waits for a game and an empty balls container, then adds a row and a point.</summary>
    public IEnumerator CheckIfHaveToSpawnNewRow()
    {
        // Kept: every new game restarts it, after Reset has stopped the last one.
        if (spawnWatch.InUse) spawnWatch = new SpawnWatch(this);
        return spawnWatch.Begin();
    }

    private SpawnWatch spawnWatch;

    public RowsManager() => spawnWatch = new SpawnWatch(this);

    private sealed class SpawnWatch(RowsManager manager) : KeptRoutine
    {
        private int phase;
        private int balls;
        // The game ended while this turn's balls were out: the turn brings no row.
        private bool ended;

        public SpawnWatch Begin()
        {
            Claim();
            phase = 0;
            ended = false;
            return this;
        }

        // A screen up holds the game: no row comes under it.
        private bool Held => manager.Runtime.Screens.HoldsGame;

        protected override bool Step()
        {
            Current = WaitForEndOfFrame.Instance;
            while (true)
            {
                if (phase == 0)
                {
                    if (GameManager.instance.gameState != GameState.game || Held) return true;
                    phase = 1;
                }
                if (phase == 1)
                {
                    if (GameManager.instance.gameState != GameState.game) ended = true;
                    if (BallsContainer.instance.childCount() >= 1 || Held) return true;
                    // The game ended while the balls were out: the last ones coming home, before
                    // or after a second chance, bring no row and no point. The row the second
                    // chance took was this turn's; the player aims next.
                    if (ended || GameManager.instance.gameState != GameState.game)
                    {
                        ended = false;
                        phase = 2;
                        balls = 0;
                        return true;
                    }
                    manager.CreateNewRow();
                    manager.RunRoutine(manager.TranslateRowsDown());
                    ScoreHandler.instance.increaseScore(1);
                    phase = 2;
                    // One row per volley: wait until the next volley has put balls in play.
                    balls = BallsContainer.instance.childCount();
                    return true;
                }
                if (balls == 0)
                {
                    balls = BallsContainer.instance.childCount();
                    return true;
                }
                phase = 0;
            }
        }
    }

    // Two kept bodies: a quick turn can start the next move while the last one is still settling.
    private readonly Translation[] translations = new Translation[2];

    /// <summary>Moves every row down one pitch; the rows' moves run here, so Reset stops them.</summary>
    public IEnumerator TranslateRowsDown()
    {
        for (int i = 0; i < translations.Length; i++)
            if (!translations[i].InUse) return translations[i].Begin();
        return new Translation(this).Begin();
    }

    // The translation that clears isScrollingRows once every row has stopped.
    private Translation? watching;

    // A kept body: the rows move once per turn.
    private sealed class Translation(RowsManager manager) : KeptRoutine
    {
        private bool begun;

        public Translation Begin()
        {
            Claim();
            Current = WaitForEndOfFrame.Instance;
            begun = false;
            return this;
        }

        protected override bool Step()
        {
            var rows = manager.rows;
            if (!begun)
            {
                begun = true;
                manager.isScrollingRows = true;
                manager.watching = this;
                for (int i = 0; i < rows.Count; i++) manager.RunRoutine(rows[i].MoveDown());
                return true;
            }
            // A later turn's translation watches the same rows: this one leaves the flag to it.
            if (manager.watching != this) return false;
            // Every row, not only the newest: after a quick turn the older ones have further to go.
            // Rows may leave the list meanwhile (a second chance); an empty list has nothing moving.
            for (int i = 0; i < rows.Count; i++)
                if (rows[i].isScrollingDown) return true;
            manager.isScrollingRows = false;
            manager.watching = null;
            return false;
        }
    }

    /// <summary>Every brick takes the colour of its life at once.</summary>
    public void RefreshBrickColors()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var objects = rows[i].rowObjects;
            for (int j = 0; j < objects.Count; j++)
            {
                var o = objects[j];
                if (o.objectType == RowObject.ObjectType.BRICK && o.brickComponent != null)
                    o.brickComponent.SetColorBasedOnLife();
            }
        }
    }

    /// <summary>
    /// Removes the lowest row that still holds something at once, without particles, sounds or
    /// score, and with it any empty rows in front of it (one that came out empty, or whose last
    /// cell has just gone): taking only an empty row would leave the brick on the line.
    /// </summary>
    public void DestroyFirstRow()
    {
        if (rows.Count == 0)
        {
            Log.Warning("There is no row to remove.");
            return;
        }
        while (rows.Count > 0)
        {
            var row = rows[0];
            bool heldSomething = row.rowObjects.Count > 0;
            int count = rows.Count;
            row.DestroyThisRow();
            if (heldSomething || rows.Count == count) return;
        }
    }

    /// <summary>Clears the playfield for a new game and restarts the spawn routine.</summary>
    public void Reset()
    {
        StopAllRoutines();
        TurnsThisGame = 0;
        isScrollingRows = false;
        watching = null;
        rowsCopy.Clear();
        rowsCopy.AddRange(rows);
        for (int i = 0; i < rowsCopy.Count; i++) rowsCopy[i].DestroyThisRow();
        rowsCopy.Clear();
        RunRoutine(CheckIfHaveToSpawnNewRow());
    }
}
