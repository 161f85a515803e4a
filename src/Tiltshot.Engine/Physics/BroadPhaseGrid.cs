using System.Runtime.CompilerServices;

namespace Tiltshot.Engine;

/// <summary>
/// A uniform grid over the static and kinematic shapes, rebuilt only when one of them moves or
/// changes. Cells hold shape indices in one packed array. Each shape is entered in every cell
/// within a margin of it, so a circle that reaches no further than the margin in a step finds
/// all the shapes it may meet in the one cell under its centre.
/// </summary>
internal sealed class BroadPhaseGrid
{

    private double originX, originY, invCell;
    private int columns, rows;
    private int[] cellStart = new int[2];
    private int[] items = new int[64];
    private uint[] seen = new uint[64];
    private uint query;
    private double[] sizes = new double[64];

    public int CellCount => columns * rows;

    /// <summary>At most this many cells along an axis, so that one huge shape cannot blow up the grid.</summary>
    public int MaxCellsPerAxis { get; set; } = 256;

    /// <summary>How far beyond its box each shape is entered in cells.</summary>
    public double Margin { get; private set; }

    /// <summary>The packed cell contents that Cell points into.</summary>
    public int[] Items => items;

    /// <summary>Sizes the buffers for this many shapes, each entered in a few cells.</summary>
    public void Reserve(int shapeCount)
    {
        if (seen.Length < shapeCount) seen = new uint[shapeCount];
        if (sizes.Length < shapeCount) sizes = new double[shapeCount];
        if (items.Length < shapeCount * 9) items = new int[shapeCount * 9];
        if (cellStart.Length < MaxCellsPerAxis + 1) cellStart = new int[MaxCellsPerAxis + 1];
    }

    // Optimised from its first run: built a few times a turn over every shape, it would compile
    // its loop's optimised version in the middle of a frame (see PhysicsWorld.RebuildCategories).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(PhysicsShape[] shapes, int count, double margin)
    {
        Margin = 0;
        columns = rows = 0;
        if (seen.Length < count) seen = new uint[Math.Max(count, seen.Length * 2)];
        if (sizes.Length < count) sizes = new double[Math.Max(count, sizes.Length * 2)];

        if (!TypicalSize(shapes, count, out double cell)) return;
        // A margin wider than a cell only crowds the cells; faster circles ask for a range instead.
        margin = Math.Min(margin, cell);
        Margin = margin;
        Lay(shapes, count, margin, cell);
        Fill(shapes, count, margin);
    }

    /// <summary>
    /// The size of the middle-sized active shape (its larger side over the step): cells about
    /// that size, so a brick covers a handful and a wall a line of them. False with none active.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TypicalSize(PhysicsShape[] shapes, int count, out double size)
    {
        int active = 0;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref shapes[i];
            if (s.active) sizes[active++] = Math.Max(s.maxX - s.minX, s.maxY - s.minY);
        }
        size = 0;
        if (active == 0) return false;
        Array.Sort(sizes, 0, active);
        size = sizes[active / 2];
        return true;
    }

    /// <summary>
    /// Lays the cells over the active shapes grown by the margin: the origin, the cell size
    /// (the one asked for, or larger where the cells along an axis would be too many), and the
    /// columns and rows; the cells' starts are sized and cleared.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Lay(PhysicsShape[] shapes, int count, double margin, double cell)
    {
        double minX = double.PositiveInfinity, minY = double.PositiveInfinity;
        double maxX = double.NegativeInfinity, maxY = double.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref shapes[i];
            if (!s.active) continue;
            minX = Math.Min(minX, s.minX - margin);
            minY = Math.Min(minY, s.minY - margin);
            maxX = Math.Max(maxX, s.maxX + margin);
            maxY = Math.Max(maxY, s.maxY + margin);
        }
        double width = maxX - minX, height = maxY - minY;
        cell = Math.Max(cell, Math.Max(width, height) / (MaxCellsPerAxis - 1));
        if (!(cell > 0)) cell = 1;
        originX = minX;
        originY = minY;
        invCell = 1.0 / cell;
        columns = Math.Min(MaxCellsPerAxis, (int)(width * invCell) + 1);
        rows = Math.Min(MaxCellsPerAxis, (int)(height * invCell) + 1);

        int cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);
    }

    /// <summary>
    /// Enters each active shape in every cell within the margin of it: counts per cell, prefix
    /// sums, then a fill from the back, so that each cell lists its shapes in index order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(PhysicsShape[] shapes, int count, double margin)
    {
        int cells = columns * rows;
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref shapes[i];
            if (!s.active) continue;
            Range(s.minX - margin, s.minY - margin, s.maxX + margin, s.maxY + margin, out int c0, out int r0, out int c1, out int r1);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) cellStart[r * columns + c + 1]++;
            total += (c1 - c0 + 1) * (r1 - r0 + 1);
        }
        for (int i = 0; i < cells; i++) cellStart[i + 1] += cellStart[i];
        if (items.Length < total) items = new int[Math.Max(total, items.Length * 2)];
        for (int i = count - 1; i >= 0; i--)
        {
            ref var s = ref shapes[i];
            if (!s.active) continue;
            Range(s.minX - margin, s.minY - margin, s.maxX + margin, s.maxY + margin, out int c0, out int r0, out int c1, out int r1);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) items[--cellStart[r * columns + c + 1]] = i;
        }
        // Back-filling left cellStart[k + 1] at the start of cell k: shift down by one.
        for (int i = 0; i < cells; i++) cellStart[i] = cellStart[i + 1];
        cellStart[cells] = total;
    }

    /// <summary>
    /// The shapes entered in the cell under a point: items[start..end). False outside the grid,
    /// where no shape lies within the margin.
    /// </summary>
    public bool Cell(double x, double y, out int start, out int end)
    {
        start = end = 0;
        if (columns == 0) return false;
        double u = (x - originX) * invCell, v = (y - originY) * invCell;
        if (!(u >= 0 && v >= 0 && u < columns && v < rows)) return false;
        int cell = (int)v * columns + (int)u;
        start = cellStart[cell];
        end = cellStart[cell + 1];
        return true;
    }

    /// <summary>Writes the indices of the shapes whose cells meet the box into result; returns how many.</summary>
    public int Query(double minX, double minY, double maxX, double maxY, ref int[] result)
    {
        if (columns == 0) return 0;
        if (++query == 0)
        {
            Array.Clear(seen);
            query = 1;
        }
        Range(minX, minY, maxX, maxY, out int c0, out int r0, out int c1, out int r1);
        int n = 0;
        for (int r = r0; r <= r1; r++)
        {
            int row = r * columns;
            for (int c = c0; c <= c1; c++)
            {
                int end = cellStart[row + c + 1];
                for (int k = cellStart[row + c]; k < end; k++)
                {
                    int i = items[k];
                    if (seen[i] == query) continue;
                    seen[i] = query;
                    if (n == result.Length) Array.Resize(ref result, n * 2);
                    result[n++] = i;
                }
            }
        }
        return n;
    }

    private void Range(double minX, double minY, double maxX, double maxY, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Cell((minX - originX) * invCell, columns);
        c1 = Cell((maxX - originX) * invCell, columns);
        r0 = Cell((minY - originY) * invCell, rows);
        r1 = Cell((maxY - originY) * invCell, rows);
    }

    private static int Cell(double v, int n)
    {
        if (!(v > 0)) return 0;
        return v >= n ? n - 1 : (int)v;
    }
}
