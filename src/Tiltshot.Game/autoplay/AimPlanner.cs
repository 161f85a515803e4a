/*
 * Scores a fan of candidate launch angles against a snapshot of the playfield and returns one
 * angle, leaving the launch point itself unturned. Choose reads the bounds and the ball's size,
 * has Gather copy the live bricks and pickups into arrays, then runs Trace once per angle and
 * keeps the winner. Trace follows one point from surface to surface, with HitBox and Consider
 * finding the nearest hit and CollectPickups adding what each stretch passes. The arrays are kept
 * between calls and shared by the traces, so Gather must run before Trace, and one planner cannot
 * serve two choices at once.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Picks the autoplayer's aim: traces a ball's path for a fan of angles through the walls and
/// the bricks standing now, and scores each path by the bricks it hits (the lower, the more
/// urgent) and the pickups it passes. Asked for its worst aim, it takes the path that scores
/// least: away from the low bricks and the pickups, so the rows come down unopposed.
/// </summary>
public sealed class AimPlanner
{
    private struct Box
    {
        /// <summary>
        /// The brick's bounds grown by the ball's radius on every side, which lets the trace treat
        /// the ball as a point.
        /// </summary>
        public Vector2 min, max;
        public float weight;
        public int life;
        /// <summary>
        /// Balls charged to this brick by the trace under way; at life or above the brick no longer
        /// stops the path.
        /// </summary>
        public int hits;
    }

    private struct Pickup
    {
        public Vector2 center;
        public float radius;
        public float value;
        public bool taken;
    }

    /// <summary>
    /// Both arrays double when full and never shrink; only entries below the counts belong to the
    /// current snapshot.
    /// </summary>
    private Box[] boxes = new Box[64];
    private Pickup[] pickups = new Pickup[16];
    private int boxCount, pickupCount;

    public float maxAngle = 76f;
    /// <summary>
    /// Must be at least 2, since the spacing divides by angleSteps - 1. The defaults give 152 / 76
    /// = 2 degrees, with straight up at step 38.
    /// </summary>
    public int angleSteps = 77;
    public int maxBounces = 14;
    public float pickupValue = 2.5f;

    /// <summary>Reads the playfield and returns the best aim in degrees (counter-clockwise, 0 up),
    /// or with <paramref name="worst"/> the aim that does the least.</summary>
    public float Choose(SeededRandom random, int balls, bool worst = false)
    {
        var bounds = GameBounds.instance;
        Vector2 corner = bounds.topLeftCorner();
        float left = corner.X, top = corner.Y, right = corner.X + bounds.GetWidth();
        Vector3 p3 = Pointer.instance.Transform.Position;
        var origin = new Vector2(p3.X, p3.Y);
        float radius = BallRadius();
        Gather(radius, origin.Y, top, balls);

        float best = 0f, bestScore = float.NegativeInfinity;
        for (int i = 0; i < angleSteps; i++)
        {
            float a = -maxAngle + 2f * maxAngle * i / (angleSteps - 1);
            float s = Trace(origin, a, left + radius, right - radius, top - radius, balls);
            // A slight preference for steeper shots breaks ties towards paths that come back quickly.
            s -= MathF.Abs(a) * 0.001f;
            // Negated after the steepness term, so among equal paths the worst aim leans to the
            // wider angle instead.
            if (worst) s = -s;
            // Strictly greater, so an exact tie keeps the earlier, more negative angle.
            if (s > bestScore) { bestScore = s; best = a; }
        }
        // The shift of up to 1.5 degrees comes after scoring, so the returned angle is not itself
        // traced; the clamp keeps it inside the fan.
        float jitter = random.Range(-1.5f, 1.5f);
        return Math.Clamp(best + jitter, -maxAngle, maxAngle);
    }

    private static float BallRadius()
    {
        var template = MainBall.instance.SceneObject.FindChild("Ball", includeHidden: true);
        var circle = template?.GetComponentInChildren<CircleCollider2D>(includeHidden: true);
        // Without a ball or a circle to measure, 0.1 stands in so that planning can still go on.
        if (circle == null) return 0.1f;
        var s = circle.Transform.LossyScale;
        return circle.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private void Gather(float radius, float bottom, float top, int balls)
    {
        boxCount = 0;
        pickupCount = 0;
        var rows = RowsManager.instance.rows;
        // The floor keeps the urgency division finite when the top is level with the launch point
        // or below it.
        float span = MathF.Max(top - bottom, 1e-3f);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (!Component.Alive(row)) continue;
            var objects = row.rowObjects;
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (!Component.Alive(o)) continue;
                var pos = o.Transform.Position;
                // Lower objects are closer to ending the game.
                float urgency = 1f - Math.Clamp((pos.Y - bottom) / span, 0f, 1f);
                if (o.objectType == RowObject.ObjectType.BRICK && o.brickComponent != null)
                {
                    var box = o.GetComponent<BoxCollider2D>();
                    if (box == null) continue;
                    var b = box.bounds;
                    if (boxCount == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
                    int life = Math.Max(1, o.brickComponent.life);
                    // Weight runs from 1 at the top to 5 at launch height, then scales down if the
                    // volley can't break the brick in one pass: halfway up, with 10 balls against
                    // life 40, it is 2 * 0.25 = 0.5.
                    boxes[boxCount++] = new Box
                    {
                        min = b.Min - new Vector2(radius),
                        max = b.Max + new Vector2(radius),
                        weight = (1f + 4f * urgency * urgency) * MathF.Min(1f, balls / (float)life),
                        life = life,
                    };
                }
                else if (o.objectType is RowObject.ObjectType.PLUS or RowObject.ObjectType.COIN)
                {
                    var circle = o.GetComponent<CircleCollider2D>();
                    float pr = 0.2f;
                    if (circle != null)
                    {
                        var s = circle.Transform.LossyScale;
                        pr = circle.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                    }
                    if (pickupCount == pickups.Length) Array.Resize(ref pickups, pickups.Length * 2);
                    // A PLUS is worth 2.5 at the top and 5 at launch height by default, a COIN 0.5
                    // anywhere. The radii are summed because the ball is traced as a point.
                    pickups[pickupCount++] = new Pickup
                    {
                        center = new Vector2(pos.X, pos.Y),
                        radius = pr + radius,
                        value = o.objectType == RowObject.ObjectType.PLUS ? pickupValue * (1f + urgency) : 0.5f,
                    };
                }
            }
        }
    }

    private float Trace(Vector2 origin, float angle, float left, float right, float top, int balls)
    {
        // Every angle starts from untouched bricks and pickups; marks left by the previous trace
        // would make scores depend on the order of angles.
        for (int i = 0; i < boxCount; i++) boxes[i].hits = 0;
        for (int i = 0; i < pickupCount; i++) pickups[i].taken = false;
        Vector2 p = origin;
        Vector2 d = Mathf.Direction(angle);
        float score = 0f;
        for (int bounce = 0; bounce < maxBounces; bounce++)
        {
            float tMin = float.PositiveInfinity;
            int hitBox = -1;
            bool flipX = false;
            // Walls.
            if (d.X < 0f) Consider((left - p.X) / d.X, -1, true, ref tMin, ref hitBox, ref flipX);
            else if (d.X > 0f) Consider((right - p.X) / d.X, -1, true, ref tMin, ref hitBox, ref flipX);
            if (d.Y > 0f) Consider((top - p.Y) / d.Y, -1, false, ref tMin, ref hitBox, ref flipX);
            else if (d.Y < 0f)
            {
                // Back at the launch height: the path ends.
                float tb = MathF.Max(0f, (origin.Y - p.Y) / d.Y);
                if (tb < tMin) { CollectPickups(p, d, tb, ref score); return score; }
            }
            // Bricks, slab test.
            for (int i = 0; i < boxCount; i++)
            {
                ref var b = ref boxes[i];
                // With life 25 and 10 balls, a brick turns the path and scores three times (10,
                // 20, 30 hits), then is passed through.
                if (b.hits >= b.life) continue;
                if (HitBox(p, d, b.min, b.max, out float t, out bool fx) && t < tMin)
                {
                    tMin = t;
                    hitBox = i;
                    flipX = fx;
                }
            }
            // Consider drops distances behind the point, so a start outside the walls can leave
            // nothing ahead; the score so far stands.
            if (float.IsPositiveInfinity(tMin)) return score;
            // Must come before p moves, as it needs the start of the stretch.
            CollectPickups(p, d, tMin, ref score);
            p += d * tMin;
            if (hitBox >= 0)
            {
                ref var b = ref boxes[hitBox];
                // Every ball of the volley follows this path until the brick breaks.
                b.hits += balls;
                score += b.weight;
            }
            if (flipX) d.X = -d.X; else d.Y = -d.Y;
            // The small step along the new direction leaves the surface, so rounding can't make
            // the next pass hit the same face again.
            p += d * 1e-4f;
        }
        return score;
    }

    /// <summary>
    /// Distance, box and flip change together, so they always describe the same hit; box -1 marks a
    /// wall, which turns the path but scores nothing.
    /// </summary>
    private static void Consider(float t, int box, bool fx, ref float tMin, ref int hitBox, ref bool flipX)
    {
        if (t >= 0f && t < tMin)
        {
            tMin = t;
            hitBox = box;
            flipX = fx;
        }
    }

    /// <summary>
    /// The ray is inside the box while it is between both pairs of sides: from the later entry to
    /// the earlier exit. From (0, 0) along (0.6, 0.8), a box of x 2 to 4 and y 3 to 4 gives 3.33 to
    /// 6.67 and 3.75 to 5, so it is hit at 3.75 through its lower side and flipX is false.
    /// </summary>
    private static bool HitBox(Vector2 p, Vector2 d, Vector2 min, Vector2 max, out float t, out bool flipX)
    {
        t = 0f;
        flipX = false;
        float tx1, tx2, ty1, ty2;
        // A ray parallel to an axis can't be divided by its zero component: strictly between the
        // sides that axis sets no limit, otherwise it is a miss.
        if (d.X != 0f) { tx1 = (min.X - p.X) / d.X; tx2 = (max.X - p.X) / d.X; }
        else if (p.X > min.X && p.X < max.X) { tx1 = float.NegativeInfinity; tx2 = float.PositiveInfinity; }
        else return false;
        if (d.Y != 0f) { ty1 = (min.Y - p.Y) / d.Y; ty2 = (max.Y - p.Y) / d.Y; }
        else if (p.Y > min.Y && p.Y < max.Y) { ty1 = float.NegativeInfinity; ty2 = float.PositiveInfinity; }
        else return false;
        float txn = MathF.Min(tx1, tx2), txf = MathF.Max(tx1, tx2);
        float tyn = MathF.Min(ty1, ty2), tyf = MathF.Max(ty1, ty2);
        float tNear = MathF.Max(txn, tyn), tFar = MathF.Min(txf, tyf);
        // A negative entry means the point is already inside, which counts as no hit, so the path
        // can leave grown boxes that overlap.
        if (tNear > tFar || tFar < 0f || tNear < 0f) return false;
        t = tNear;
        flipX = txn > tyn;
        return true;
    }

    private void CollectPickups(Vector2 p, Vector2 d, float length, ref float score)
    {
        for (int i = 0; i < pickupCount; i++)
        {
            ref var k = ref pickups[i];
            if (k.taken) continue;
            Vector2 c = k.center - p;
            // The nearest point of the stretch to the centre; the dot product is a distance only
            // because d has length 1, which the sign flips in Trace preserve.
            float along = Math.Clamp(Vector2.Dot(c, d), 0f, MathF.Max(length, 0f));
            if (Vector2.DistanceSquared(p + d * along, k.center) <= k.radius * k.radius)
            {
                k.taken = true;
                score += k.value;
            }
        }
    }
}
