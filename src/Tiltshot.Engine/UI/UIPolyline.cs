using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// A line through points inside its UI rectangle, with a dot on every point if asked: plots and
/// rules drawn as shapes by the renderer, sharp at any window size. A point is a share of the
/// rectangle, (0, 0) its bottom left and (1, 1) its top right. The points live in an array made
/// when the capacity is reserved (when the scene is built), so setting them allocates nothing.
/// </summary>
public sealed class UIPolyline : Component
{
    public Color color = Color.White;
    /// <summary>Width of the line in canvas units; 0 draws the dots alone.</summary>
    public float lineWidth = 6f;
    /// <summary>Diameter of the dot on every point, in canvas units; 0 for none.</summary>
    public float dotSize;
    public Color dotColor = Color.White;

    private Vector2[] points = Array.Empty<Vector2>();
    private int count;

    public int Count => count;
    public int Capacity => points.Length;
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, count);

    /// <summary>Makes room for this many points now, so that adding them later allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > points.Length) Array.Resize(ref points, capacity);
    }

    public void Clear() => count = 0;

    /// <summary>Adds a point (shares of the rectangle); past the reserved capacity the array grows.</summary>
    public void Add(float x, float y)
    {
        if (count == points.Length) Array.Resize(ref points, Math.Max(4, points.Length * 2));
        points[count++] = new Vector2(x, y);
    }
}
