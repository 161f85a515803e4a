using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

// A dynamic body's circle swept over the step: its contacts met, bounced off and left.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Moves a circle over the step: each segment runs to the earliest contact among the shapes
    /// near it, the velocity is reflected there, and the rest of the step goes on from that point.
    /// </summary>
    private void SweepCircle(ref BodyState state, CircleCollider2D col, ref double cx, ref double cy, double r, float dt)
    {
        var b = state.body;
        double vx = state.vx, vy = state.vy;
        double skin = contactSkin;
        double touch = r + 2 * skin;
        bool trigger = col.isTrigger;
        uint mask = layerMasks[col.SceneObject.Layer & (LayerCount - 1)];
        var material = col.sharedMaterial ?? b.sharedMaterial ?? defaultMaterial;
        double tNow = 0, left = dt;
        int contacts = 0;

        while (left > 0)
        {
            double ex = cx + vx * left, ey = cy + vy * left;
            double x0 = Math.Min(cx, ex) - touch, y0 = Math.Min(cy, ey) - touch;
            double x1 = Math.Max(cx, ex) + touch, y1 = Math.Max(cy, ey) + touch;
            double ext = touch + (Math.Abs(vx) + Math.Abs(vy)) * left;
            var list = ShapesInReach(cx, cy, x0, y0, x1, y1, ext, out int first, out int n);
            double best = left;
            int hit = -1;
            double hnx = 0, hny = 0;
            int triggers = 0;
            bool pushed = false;
            for (int k = first; k < n; k++)
            {
                int j = list[k];
                ref var s = ref shapes[j];
                // Most shapes in the same cells are not near this segment at all.
                if (s.maxX < x0 || s.minX > x1 || s.maxY < y0 || s.minY > y1) continue;
                if (!s.active || (mask & (1u << s.layer)) == 0) continue;
                if (trigger || s.trigger)
                {
                    if (triggers == triggerCandidates.Length) Array.Resize(ref triggerCandidates, triggers * 2);
                    triggerCandidates[triggers++] = j;
                    continue;
                }
                double qx = cx - (s.cx + s.vx * tNow), qy = cy - (s.cy + s.vy * tNow);
                double rvx = vx - s.vx, rvy = vy - s.vy;
                var result = s.circle
                    ? Sweep.CircleCircle(qx, qy, rvx, rvy, s.hx, r, touch, best, out double t, out double nx, out double ny, out double push)
                    : Sweep.CircleBox(qx, qy, rvx, rvy, s.hx, s.hy, r, touch, best, out t, out nx, out ny, out push);
                if (result == SweepResult.None) continue;
                if (result == SweepResult.Overlap)
                {
                    // Something was put onto the circle (or the circle onto it): step out first.
                    cx += nx * push;
                    cy += ny * push;
                    Bounce(b, col, material, ref s, nx, ny, ref vx, ref vy, cx, cy, r);
                    pushed = true;
                    break;
                }
                if (hit < 0 || t < best)
                {
                    best = t;
                    hit = j;
                    hnx = nx;
                    hny = ny;
                }
            }
            if (pushed)
            {
                if (++contacts >= maxContactsPerStep) break;
                continue;
            }

            if (triggers > 0) NoteTriggersOnTheWay(col, triggers, cx, cy, vx, vy, r, tNow, best);

            cx += vx * best;
            cy += vy * best;
            tNow += best;
            left -= best;
            if (hit < 0) break;
            // Reflect about the exact normal at the true radius, then stand off by the skin so
            // that rounding the position to float never lets the shapes overlap.
            Bounce(b, col, material, ref shapes[hit], hnx, hny, ref vx, ref vy, cx, cy, r);
            cx += hnx * skin;
            cy += hny * skin;
            if (b.contacts.Count > 1) Separate(b, cx, cy, touch, tNow);
            if (++contacts >= maxContactsPerStep) break; // waits out the rest of the step here
        }
        if (b.contacts.Count > 0) Separate(b, cx, cy, touch, tNow);
        state.vx = vx;
        state.vy = vy;
    }

    /// <summary>
    /// The shapes a segment whose circle reaches ext from its centre may meet, listed in
    /// list[first..n): within the grid's margin the cell under the centre lists every one of
    /// them; a circle reaching further asks for the cells the segment's box (x0, y0)–(x1, y1)
    /// covers. The furthest reach of the step is noted for the grid's margin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int[] ShapesInReach(double cx, double cy, double x0, double y0, double x1, double y1, double ext, out int first, out int n)
    {
        if (ext > reachNeeded) reachNeeded = ext;
        if (ext <= grid.Margin)
        {
            grid.Cell(cx, cy, out first, out n);
            return grid.Items;
        }
        first = 0;
        n = grid.Query(x0, y0, x1, y1, ref candidates);
        return candidates;
    }

    /// <summary>
    /// Notes the triggers among the segment's first candidates that the circle, at (cx, cy) at
    /// time tNow of the step, touches on its way over the next tMax seconds (to its contact, or to
    /// the end of the step).
    /// </summary>
    private void NoteTriggersOnTheWay(CircleCollider2D col, int triggers, double cx, double cy, double vx, double vy, double r, double tNow, double tMax)
    {
        for (int k = 0; k < triggers; k++)
        {
            ref var s = ref shapes[triggerCandidates[k]];
            double qx = cx - (s.cx + s.vx * tNow), qy = cy - (s.cy + s.vy * tNow);
            double rvx = vx - s.vx, rvy = vy - s.vy;
            bool touches = s.circle
                ? Sweep.TouchesCircle(qx, qy, rvx, rvy, s.hx, r, tMax)
                : Sweep.TouchesBox(qx, qy, rvx, rvy, s.hx, s.hy, r, tMax);
            if (touches && !SameOwner(col, s.collider)) NoteTrigger(col, s.collider);
        }
    }

    /// <summary>Reflects the velocity about the contact normal (when approaching) and notes the contact.</summary>
    private void Bounce(RigidBody2D b, Collider2D col, PhysicsMaterial2D material, ref PhysicsShape s,
        double nx, double ny, ref double vx, ref double vy, double cx, double cy, double r)
    {
        double rvx = vx - s.vx, rvy = vy - s.vy;
        double vn = rvx * nx + rvy * ny;
        if (vn < 0)
        {
            double e = Math.Max(material.bounciness, s.bounciness);
            double mu = Math.Sqrt(Math.Max(0.0, (double)material.friction * s.friction));
            double jn = -(1 + e) * vn;
            vx += jn * nx;
            vy += jn * ny;
            if (mu > 0)
            {
                double tx = -ny, ty = nx;
                double vt = rvx * tx + rvy * ty;
                double jt = Math.Clamp(-vt, -mu * jn, mu * jn);
                vx += jt * tx;
                vy += jt * ty;
            }
        }

        var contacts = b.contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].other != s.collider || contacts[i].own != col) continue;
            var c = contacts[i];
            c.nx = nx;
            c.ny = ny;
            contacts[i] = c;
            return; // still touching since the last contact: one contact, not a new one
        }
        contacts.Add(new SolidContact { own = col, other = s.collider, nx = nx, ny = ny });
        events.CollisionBegin(col, s.collider, nx, ny, cx - nx * r, cy - ny * r, rvx, rvy);
    }

    /// <summary>Ends the body's solid contacts whose shapes the circle has left.</summary>
    private void Separate(RigidBody2D b, double cx, double cy, double touch, double tNow)
    {
        var contacts = b.contacts;
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var c = contacts[i];
            var other = c.other;
            bool gone = other.world != this || other.shapeIndex < 0 || c.own.world != this;
            if (!gone)
            {
                ref var s = ref shapes[other.shapeIndex];
                if (s.active && !s.trigger && !c.own.isTrigger)
                {
                    double qx = cx - (s.cx + s.vx * tNow), qy = cy - (s.cy + s.vy * tNow);
                    double d = s.circle ? Math.Sqrt(qx * qx + qy * qy) - s.hx : Sweep.DistanceToBox(qx, qy, s.hx, s.hy);
                    if (d <= touch) continue;
                }
            }
            contacts.RemoveAt(i);
            events.CollisionEnd(c.own, other, c.nx, c.ny, cx, cy);
        }
    }
}
