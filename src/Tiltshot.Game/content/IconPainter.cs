using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Paints the screens' pictures in code: shapes described by signed distances (negative inside),
/// covered with a one-pixel soft edge so they stay smooth when scaled. Coordinates are shares of
/// the picture's side, x to the right and y downwards. Built once, when a scene is built.
/// </summary>
public sealed class IconPainter
{
    public delegate float Shape(Vector2 p);

    private readonly int size;
    private readonly float[] r, g, b, a;

    public IconPainter(int size = 192)
    {
        this.size = size;
        r = new float[size * size];
        g = new float[size * size];
        b = new float[size * size];
        a = new float[size * size];
    }

    /// <summary>Paints the shape over what is there.</summary>
    public IconPainter Fill(Shape shape, Color color)
    {
        float px = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float cover = Math.Clamp(0.5f - shape(p) / px, 0f, 1f) * color.a;
                if (cover <= 0f) continue;
                int i = y * size + x;
                // Straight-alpha "over".
                float outA = cover + a[i] * (1f - cover);
                if (outA <= 0f) continue;
                r[i] = (color.r * cover + r[i] * a[i] * (1f - cover)) / outA;
                g[i] = (color.g * cover + g[i] * a[i] * (1f - cover)) / outA;
                b[i] = (color.b * cover + b[i] * a[i] * (1f - cover)) / outA;
                a[i] = outA;
            }
        return this;
    }

    public IconPainter Fill(Shape shape) => Fill(shape, Color.White);

    /// <summary>Cuts the shape out of what is there.</summary>
    public IconPainter Cut(Shape shape)
    {
        float px = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float cover = Math.Clamp(0.5f - shape(p) / px, 0f, 1f);
                a[y * size + x] *= 1f - cover;
            }
        return this;
    }

    public Texture ToTexture(string name)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                t.SetPixel(x, y, new Color(r[i], g[i], b[i], a[i]));
            }
        t.Version++;
        return t;
    }

    // ---- shapes ---------------------------------------------------------------------------

    public static Shape Circle(float cx, float cy, float radius) =>
        p => Vector2.Distance(p, new Vector2(cx, cy)) - radius;

    public static Shape Ring(float cx, float cy, float radius, float width) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - radius) - width / 2f;

    /// <summary>A box centred at (cx, cy) with half sizes and a corner radius.</summary>
    public static Shape Box(float cx, float cy, float halfW, float halfH, float corner = 0f) => p =>
    {
        Vector2 q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(halfW - corner, halfH - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    };

    /// <summary>A line from a to b with round ends.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width) => p =>
    {
        var a0 = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a0;
        float t = Math.Clamp(Vector2.Dot(p - a0, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a0 + ab * t) - width / 2f;
    };

    /// <summary>Part of a ring between two angles (degrees, 0 to the right, clockwise on screen since y points down), with round ends.</summary>
    public static Shape Arc(float cx, float cy, float radius, float width, float fromDeg, float toDeg) => p =>
    {
        var c = new Vector2(cx, cy);
        Vector2 d = p - c;
        float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        float span = ((toDeg - fromDeg) % 360f + 360f) % 360f;
        float rel = ((ang - fromDeg) % 360f + 360f) % 360f;
        if (rel <= span) return MathF.Abs(d.Length() - radius) - width / 2f;
        Vector2 e1 = c + radius * new Vector2(MathF.Cos(fromDeg * Mathf.Deg2Rad), MathF.Sin(fromDeg * Mathf.Deg2Rad));
        Vector2 e2 = c + radius * new Vector2(MathF.Cos(toDeg * Mathf.Deg2Rad), MathF.Sin(toDeg * Mathf.Deg2Rad));
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - width / 2f;
    };

    /// <summary>Any simple polygon (points in order), exact distance.</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 bq = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(bq, bq));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A polygon with rounded corners: the polygon grown by a radius.</summary>
    public static Shape Rounded(Shape shape, float radius) => p => shape(p) - radius;

    public static Shape Union(Shape x, Shape y) => p => MathF.Min(x(p), y(p));

    public static Shape Subtract(Shape x, Shape cut) => p => MathF.Max(x(p), -cut(p));

    public static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A five-pointed star centred at (cx, cy).</summary>
    public static Shape Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = (-90f + i * 36f) * Mathf.Deg2Rad;
            float rad = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + rad * MathF.Cos(ang), cy + rad * MathF.Sin(ang));
        }
        return Polygon(pts);
    }
}
