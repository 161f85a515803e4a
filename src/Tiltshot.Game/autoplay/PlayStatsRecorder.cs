using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Watches the running game at the end of every frame's per-frame work and counts what
/// happened into <see cref="PlayStats"/>. It only reads the game; nothing in play depends on it.
/// </summary>
public sealed class PlayStatsRecorder : Component
{
    public PlayStats stats = new();

    // Balls by their use: a parked ball fired again is a new ball here.
    private readonly List<Handle<Ball>> knownBalls = new(256);
    private readonly List<Handle<Ball>> escaped = new(16);
    // Broken bricks counted already, by their use: a brick the pool gives out again is a new brick.
    private readonly List<Handle<Brick>> dying = new(64);
    private readonly List<Ball> scratch = new(256);
    private GameState lastState;
    private int lastScore, lastAmmos = 1, lastCoins;
    // The game ended while this turn's balls were out.
    private bool endedInTurn;
    private bool turnOpen;
    private bool rowsWereSliding, slideReported;
    private double lastRowAt;
    private double turnStartedAt;
    private double lastFiredAt;
    // The games before this one, added up; the best score of this one.
    private long finishedScores;
    private int gameScore;

    protected override void Start()
    {
        lastState = GameManager.instance.gameState;
        lastScore = ScoreHandler.instance.score;
        gameScore = lastScore;
        stats.scoreSum = finishedScores + gameScore;
        lastCoins = ScoreHandler.instance.specialPoints;
        lastAmmos = ShootHandler.instance.ammos;
        lastFiredAt = Time.TimeAsDouble;
    }

    /// <summary>
    /// Takes in a score raised after this frame's count (by a routine at the end of the frame), so
    /// the figures written at exit agree with the stored ones.
    /// </summary>
    public void CatchUp()
    {
        var s = stats;
        int score = ScoreHandler.instance.score;
        if (score > s.maxScore) s.maxScore = score;
        if (score > gameScore) gameScore = score;
        s.scoreSum = finishedScores + gameScore;
        if (turnOpen)
        {
            double seconds = Time.TimeAsDouble - turnStartedAt;
            if (seconds > s.longestTurnSeconds) s.longestTurnSeconds = seconds;
        }
    }

    protected override void LateUpdate()
    {
        var s = stats;
        var state = GameManager.instance.gameState;
        int score = ScoreHandler.instance.score;
        // A new game resets the score; a second chance goes back to play with the score it had.
        if (state == GameState.game && (score < lastScore || (lastState != GameState.game && score <= 1))) s.games++;
        if (state == GameState.gameover && lastState != GameState.gameover) s.gameOvers++;
        lastState = state;

        if (score > s.maxScore) s.maxScore = score;
        if (score < lastScore)
        {
            // A new game: the last one's score is final.
            finishedScores += gameScore;
            gameScore = 0;
        }
        if (score > gameScore) gameScore = score;
        s.scoreSum = finishedScores + gameScore;

        double idle = Time.TimeAsDouble - lastFiredAt;
        if (idle > s.longestIdleSeconds) s.longestIdleSeconds = idle;
        // An open turn counts as long as it has lasted so far, so one that never ends shows.
        if (turnOpen)
        {
            double seconds = Time.TimeAsDouble - turnStartedAt;
            if (seconds > s.longestTurnSeconds) s.longestTurnSeconds = seconds;
        }
        bool sliding = RowsSliding();
        if (score > lastScore)
        {
            // A new row and a new move: the rows were already moving if they were before this frame.
            if (rowsWereSliding) s.turnsEndedDuringSlides++;
            lastRowAt = Time.TimeAsDouble;
            slideReported = false;
        }
        if (score > lastScore && turnOpen)
        {
            // The row after a volley closes its turn.
            s.turns++;
            turnOpen = false;
        }
        if (score < lastScore) turnOpen = false; // a new game
        // A game that ended while the balls were out brings no row, after a second chance neither:
        // its turn ends with the last ball home.
        if (turnOpen && state != GameState.game) endedInTurn = true;
        if (turnOpen && endedInTurn && BallsContainer.instance.childCount() == 0)
        {
            s.turns++;
            turnOpen = false;
        }
        lastScore = score;

        // Extra balls only ever raise the ammunition; a new game sets it back to 1.
        int ammos = ShootHandler.instance.ammos;
        if (ammos > lastAmmos) s.extraBallsCollected += ammos - lastAmmos;
        lastAmmos = ammos;

        // Every rise of the balance counts: coins picked up and the game-over screen's coins video
        // (which the services also count on its own, as rewardCoins). Buying only lowers it.
        int coins = ScoreHandler.instance.specialPoints;
        if (coins > lastCoins) s.coinsCollected += coins - lastCoins;
        lastCoins = coins;

        CountBalls(s);
        CountBricks(s);
        CountShopping(s);
        if (rowsWereSliding && !sliding) CheckRowsAtRest(s);
        else if (sliding && !slideReported && Time.TimeAsDouble - lastRowAt > LongestSlide())
        {
            // Rows pulled two ways never arrive.
            slideReported = true;
            s.rowsOffGrid++;
            Log.Warning($"The rows are still sliding {Time.TimeAsDouble - lastRowAt:0.##} s after the last row came.");
        }
        rowsWereSliding = sliding;
    }

    /// <summary>Twice the time of one move at the slowest row's speed, and a little more.</summary>
    private static double LongestSlide()
    {
        var generator = RowsGenerator.instance;
        float pitch = generator.brickSideSize() + generator.spaceBetweenEachBrick;
        float speed = float.PositiveInfinity;
        var rows = RowsManager.instance.rows;
        for (int i = 0; i < rows.Count; i++) speed = MathF.Min(speed, rows[i].moveDownVelocity);
        if (!(speed > 0f) || float.IsInfinity(speed)) return double.PositiveInfinity;
        return 2.0 * pitch / speed + 0.25;
    }

    private static bool RowsSliding()
    {
        if (RowsManager.instance.isScrollingRows) return true;
        var rows = RowsManager.instance.rows;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].isScrollingDown) return true;
        return false;
    }

    /// <summary>Every generated row rests a whole number of pitches below the top, each at least a pitch above the one before it.</summary>
    private void CheckRowsAtRest(PlayStats s)
    {
        var generator = RowsGenerator.instance;
        float side = generator.brickSideSize();
        float pitch = side + generator.spaceBetweenEachBrick;
        if (pitch <= 0f) return;
        float top = GameBounds.instance.topLeftCorner().Y - side * 0.5f - generator.spaceBetweenEachBrick;
        const float tolerance = 1e-3f;
        float below = float.NegativeInfinity;
        var rows = RowsManager.instance.rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // The rescue's bouncer row stands at the stuck ball's height, not on the grid; a row
            // holding nothing shows nothing (the bouncer's, once used, is about to go).
            if (row.rowObjects.Count == 0 || HoldsBouncer(row)) continue;
            float y = row.Transform.Position.Y;
            float steps = (top - y) / pitch;
            bool offGrid = MathF.Abs(steps - MathF.Round(steps)) * pitch > tolerance || steps < -tolerance / pitch;
            bool tooClose = y < below + pitch - tolerance;
            if (offGrid || tooClose)
            {
                s.rowsOffGrid++;
                Log.Warning($"Row {i} of {rows.Count} came to rest at {y:0.####}, {steps:0.####} pitches down{(tooClose ? ", too close to the row before it" : "")}.");
            }
            below = y;
        }
    }

    private static bool HoldsBouncer(Row row)
    {
        var objects = row.rowObjects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].objectType == RowObject.ObjectType.BOUNCEBONUS) return true;
        return false;
    }

    private bool shopWasShown;
    private int lastUnlocked = -1;
    private ShopItem? lastChosen;

    private void CountShopping(PlayStats s)
    {
        var shop = ShopHandler.instance;
        if (shop == null || shop.IsDestroyed) return;
        if (shop.IsShown && !shopWasShown) s.shopVisits++;
        shopWasShown = shop.IsShown;
        int unlocked = 0;
        for (int i = 0; i < shop.shopItems.Count; i++)
            if (shop.shopItems[i].unlocked) unlocked++;
        if (lastUnlocked >= 0 && unlocked > lastUnlocked) s.looksBought += unlocked - lastUnlocked;
        lastUnlocked = unlocked;
        if (lastChosen != null && shop.shopItemToUse != lastChosen) s.looksChosen++;
        lastChosen = shop.shopItemToUse;
    }

    private void CountBalls(PlayStats s)
    {
        var container = BallsContainer.instance.SceneObject;
        scratch.Clear();
        for (int i = 0; i < container.ChildCount; i++)
        {
            var ball = container.GetChild(i).GetComponent<Ball>();
            if (ball != null && !ball.IsDestroyed && !ball.released) scratch.Add(ball);
        }
        if (scratch.Count > s.maxBallsInFlight) s.maxBallsInFlight = scratch.Count;

        var bounds = GameBounds.instance;
        var corner = bounds.topLeftCorner();
        float left = corner.X, right = corner.X + bounds.GetWidth(), top = corner.Y;
        float bottom = BottomOf();

        for (int i = 0; i < scratch.Count; i++)
        {
            var ball = scratch[i];
            var key = new Handle<Ball>(ball);
            if (!knownBalls.Contains(key))
            {
                knownBalls.Add(key);
                s.ballsFired++;
                lastFiredAt = Time.TimeAsDouble;
                var chosen = ShopHandler.instance?.shopItemToUse;
                if (chosen != null && ball.currentBallSpriteName != chosen.Name) s.ballsInOtherLook++;
                if (!turnOpen)
                {
                    turnOpen = true;
                    endedInTurn = false;
                    turnStartedAt = Time.TimeAsDouble;
                    if (RowsSliding()) s.volleysDuringSlides++;
                }
            }
            var p = ball.rigidBody.Transform.Position;
            if ((p.X < left || p.X > right || p.Y > top || p.Y < bottom) && !escaped.Contains(key))
            {
                escaped.Add(key);
                s.escapedBalls++;
                Log.Warning($"A ball got out of the playfield at ({p.X:0.###}, {p.Y:0.###}).");
            }
        }
        Forget(knownBalls);
        Forget(escaped);
    }

    private static float BottomOf()
    {
        var box = BottomBound.instance.GetComponent<BoxCollider2D>();
        if (box == null) return float.NegativeInfinity;
        var b = box.bounds;
        return b.Max.Y;
    }

    // Out of play: destroyed, parked, or fired again since.
    private static void Forget(List<Handle<Ball>> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsAlive) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
    }

    private void CountBricks(PlayStats s)
    {
        var rows = RowsManager.instance.rows;
        int bouncers = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            var objects = rows[r].rowObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                if (objects[i].objectType == RowObject.ObjectType.BOUNCEBONUS && !objects[i].IsDestroyed) bouncers++;
                var brick = objects[i].brickComponent;
                if (brick == null || brick.life > 0) continue;
                var key = new Handle<Brick>(brick);
                if (dying.Contains(key)) continue;
                dying.Add(key);
                s.bricksDestroyed++;
            }
        }
        if (bouncers > s.maxBouncers) s.maxBouncers = bouncers;
        for (int i = dying.Count - 1; i >= 0; i--)
        {
            if (dying[i].IsAlive) continue;
            dying[i] = dying[^1];
            dying.RemoveAt(dying.Count - 1);
        }
    }
}
