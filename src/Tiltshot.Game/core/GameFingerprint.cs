using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A fingerprint of a game's own state at its end: the figures, the clocks and every row and
/// cell left on the board. A kept game replayed gives the same one; unlike the run's state hash
/// it leaves out what the run held before the game (pooled objects, screens), and it allocates
/// nothing, as it is taken in the frame the game ends.
/// </summary>
public static class GameFingerprint
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Compute(Runtime runtime)
    {
        ulong h = Offset;
        Mix(ref h, BitConverter.DoubleToInt64Bits(runtime.Time.TimeAsDouble));
        Mix(ref h, runtime.FixedStepCount);
        var score = ScoreHandler.instance;
        Mix(ref h, score.score);
        Mix(ref h, score.specialPoints);
        Mix(ref h, RowsManager.instance.TurnsThisGame);
        Mix(ref h, BallsContainer.instance.childCount());
        Mix(ref h, MainBall.instance.Transform.Position);
        var rows = RowsManager.instance.rows;
        Mix(ref h, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            Mix(ref h, row.Transform.Position);
            var cells = row.rowObjects;
            Mix(ref h, cells.Count);
            for (int j = 0; j < cells.Count; j++)
            {
                var cell = cells[j];
                if (cell == null || cell.IsDestroyed) continue;
                Mix(ref h, (long)cell.objectType);
                Mix(ref h, cell.SceneObject.ActiveSelf ? 1 : 0);
                Mix(ref h, cell.Transform.Position);
                if (cell.brickComponent != null) Mix(ref h, cell.brickComponent.life);
            }
        }
        return h;
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
    }
}
