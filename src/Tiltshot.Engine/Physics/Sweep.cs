using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

/// <summary>What a circle moving in a straight line meets first.</summary>
internal enum SweepResult
{
    None,
    /// <summary>The circle reaches the contact distance at time t, with the surface normal at that moment.</summary>
    Hit,
    /// <summary>The circle already overlaps the shape; moving it by push along the normal separates them.</summary>
    Overlap,
}

/// <summary>
/// Exact time of impact of a moving circle against a box or a circle, in double precision.
/// Positions are relative to the other shape's centre and velocities relative to its velocity.
/// A circle within the touch distance (its radius plus a small skin) of a shape touches it;
/// one closer than its radius overlaps it.
/// </summary>
internal static class Sweep
{
    /// <summary>Circle centre q, velocity v, radius r, touch distance ≥ r, against a box of half-extents h, over times [0, tMax].</summary>
    public static SweepResult CircleBox(double qx, double qy, double vx, double vy, double hx, double hy,
        double r, double touch, double tMax, out double t, out double nx, out double ny, out double push)
    {
        double kx = Math.Clamp(qx, -hx, hx), ky = Math.Clamp(qy, -hy, hy);
        double dx = qx - kx, dy = qy - ky;
        double d2 = dx * dx + dy * dy;
        if (d2 < touch * touch)
        {
            t = 0;
            return NearBox(qx, qy, vx, vy, hx, hy, r, touch, dx, dy, d2, out nx, out ny, out push);
        }
        push = 0;
        return IntoBox(qx, qy, vx, vy, hx, hy, r, tMax, out t, out nx, out ny);
    }

    /// <summary>
    /// A circle already within the touch distance of a box (d = (dx, dy) from the box's nearest
    /// point, d2 its square): overlapping it, or touching and moving towards it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static SweepResult NearBox(double qx, double qy, double vx, double vy, double hx, double hy,
        double r, double touch, double dx, double dy, double d2, out double nx, out double ny, out double push)
    {
        push = 0;
        double d;
        if (d2 == 0)
        {
            // The centre is inside the box: it leaves by the nearest face.
            double gapX = hx - Math.Abs(qx), gapY = hy - Math.Abs(qy);
            if (gapX < gapY) { nx = qx >= 0 ? 1 : -1; ny = 0; d = -gapX; }
            else { nx = 0; ny = qy >= 0 ? 1 : -1; d = -gapY; }
        }
        else
        {
            d = Math.Sqrt(d2);
            nx = dx / d;
            ny = dy / d;
        }
        if (d < r)
        {
            push = touch - d;
            return SweepResult.Overlap;
        }
        // Touching: a convex shape is met again only when moving towards it now.
        return vx * nx + vy * ny < 0 ? SweepResult.Hit : SweepResult.None;
    }

    /// <summary>A circle beyond the touch distance of a box: when within [0, tMax] it first meets a face or a corner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static SweepResult IntoBox(double qx, double qy, double vx, double vy, double hx, double hy,
        double r, double tMax, out double t, out double nx, out double ny)
    {
        t = 0;
        nx = ny = 0;
        // Entry into the box grown by the radius, axis by axis.
        double ex = hx + r, ey = hy + r;
        double tIn = double.NegativeInfinity, tOut = double.PositiveInfinity;
        int axis = -1;
        if (vx != 0)
        {
            double inv = 1.0 / vx;
            double t1 = (-ex - qx) * inv, t2 = (ex - qx) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tIn = t1;
            tOut = t2;
            axis = 0;
        }
        else if (qx < -ex || qx > ex) return SweepResult.None;
        if (vy != 0)
        {
            double inv = 1.0 / vy;
            double t1 = (-ey - qy) * inv, t2 = (ey - qy) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tIn) { tIn = t1; axis = 1; }
            if (t2 < tOut) tOut = t2;
        }
        else if (qy < -ey || qy > ey) return SweepResult.None;
        if (axis < 0 || tIn > tOut || tOut < 0 || tIn > tMax) return SweepResult.None;

        double te = tIn > 0 ? tIn : 0;
        double ax = qx + vx * te, ay = qy + vy * te;
        if (Math.Abs(ax) > hx && Math.Abs(ay) > hy)
        {
            // Entered the grown box beside a corner: the rounded corner is met later, or never.
            double cx = ax > 0 ? hx : -hx, cy = ay > 0 ? hy : -hy;
            return Circle(qx - cx, qy - cy, vx, vy, r, tMax, out t, out nx, out ny);
        }
        if (tIn < 0)
        {
            // Rounding put the centre just inside the grown box beside a face.
            if (Math.Abs(ax) <= hx) { ny = qy >= 0 ? 1 : -1; }
            else { nx = qx >= 0 ? 1 : -1; }
            return vx * nx + vy * ny < 0 ? SweepResult.Hit : SweepResult.None;
        }
        t = tIn;
        if (axis == 0) nx = vx > 0 ? -1 : 1;
        else ny = vy > 0 ? -1 : 1;
        return SweepResult.Hit;
    }

    /// <summary>Circle centre q, velocity v, radius r and touch distance, against a circle of radius rb.</summary>
    public static SweepResult CircleCircle(double qx, double qy, double vx, double vy, double rb,
        double r, double touch, double tMax, out double t, out double nx, out double ny, out double push)
    {
        t = 0;
        push = 0;
        double d2 = qx * qx + qy * qy;
        double near = rb + touch;
        if (d2 < near * near)
        {
            double d = Math.Sqrt(d2);
            if (d > 0) { nx = qx / d; ny = qy / d; }
            else { nx = 0; ny = 1; }
            d -= rb;
            if (d < r)
            {
                push = touch - d;
                return SweepResult.Overlap;
            }
            return vx * nx + vy * ny < 0 ? SweepResult.Hit : SweepResult.None;
        }
        return Circle(qx, qy, vx, vy, rb + r, tMax, out t, out nx, out ny);
    }

    /// <summary>First time a point at m moving with v comes within distance reach of the origin, starting outside.</summary>
    private static SweepResult Circle(double mx, double my, double vx, double vy, double reach, double tMax,
        out double t, out double nx, out double ny)
    {
        t = 0;
        nx = ny = 0;
        double b = mx * vx + my * vy;
        if (b >= 0) return SweepResult.None; // moving away
        double a = vx * vx + vy * vy;
        double c = mx * mx + my * my - reach * reach;
        double disc = b * b - a * c;
        if (disc < 0) return SweepResult.None;
        // The smaller root, in the form that keeps its precision.
        t = c > 0 ? c / (-b + Math.Sqrt(disc)) : 0;
        if (t > tMax) return SweepResult.None;
        double hx = mx + vx * t, hy = my + vy * t;
        double len = Math.Sqrt(hx * hx + hy * hy);
        if (len == 0) return SweepResult.None;
        nx = hx / len;
        ny = hy / len;
        return SweepResult.Hit;
    }

    /// <summary>Whether a circle moving from q with v over [0, tMax] overlaps a box at some moment.</summary>
    public static bool TouchesBox(double qx, double qy, double vx, double vy, double hx, double hy, double r, double tMax) =>
        CircleBox(qx, qy, vx, vy, hx, hy, r, r, tMax, out _, out _, out _, out _) != SweepResult.None;

    /// <summary>Whether a circle moving from q with v over [0, tMax] overlaps a circle of radius rb at some moment.</summary>
    public static bool TouchesCircle(double qx, double qy, double vx, double vy, double rb, double r, double tMax) =>
        CircleCircle(qx, qy, vx, vy, rb, r, r, tMax, out _, out _, out _, out _) != SweepResult.None;

    /// <summary>Distance from a point (relative to a box centre) to the box; 0 inside.</summary>
    public static double DistanceToBox(double qx, double qy, double hx, double hy)
    {
        double dx = Math.Max(Math.Abs(qx) - hx, 0), dy = Math.Max(Math.Abs(qy) - hy, 0);
        return Math.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Whether two shapes (centres, half-extents; circles use hx as radius) overlap.</summary>
    public static bool Overlap(double ax, double ay, double ahx, double ahy, bool aCircle,
        double bx, double by, double bhx, double bhy, bool bCircle)
    {
        double dx = ax - bx, dy = ay - by;
        if (aCircle && bCircle)
        {
            double s = ahx + bhx;
            return dx * dx + dy * dy < s * s;
        }
        if (aCircle) return DistanceToBox(dx, dy, bhx, bhy) < ahx;
        if (bCircle) return DistanceToBox(dx, dy, ahx, ahy) < bhx;
        return Math.Abs(dx) < ahx + bhx && Math.Abs(dy) < ahy + bhy;
    }
}
