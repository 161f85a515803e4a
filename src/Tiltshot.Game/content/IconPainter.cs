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

    /// <summary>
    /// Paints a picture over what is there, scaled into the square centred at (cx, cy) with the
    /// half side given (shares of the side, as the shapes'). Each pixel takes the average of the
    /// picture's pixels under it, so a large picture stays smooth when painted small.
    /// </summary>
    public IconPainter Draw(Texture picture, float cx, float cy, float half)
    {
        float x0 = (cx - half) * size, y0 = (cy - half) * size, side = 2f * half * size;
        if (side <= 0f) return this;
        float scale = picture.Width / side, scaleY = picture.Height / side;
        int fromX = Math.Max(0, (int)MathF.Floor(x0)), toX = Math.Min(size, (int)MathF.Ceiling(x0 + side));
        int fromY = Math.Max(0, (int)MathF.Floor(y0)), toY = Math.Min(size, (int)MathF.Ceiling(y0 + side));
        var px = picture.Pixels;
        for (int y = fromY; y < toY; y++)
            for (int x = fromX; x < toX; x++)
            {
                // The picture's pixels under this one; outside the picture counts as clear.
                float sx0 = (x - x0) * scale, sx1 = (x + 1 - x0) * scale;
                float sy0 = (y - y0) * scaleY, sy1 = (y + 1 - y0) * scaleY;
                int ix0 = Math.Max(0, (int)MathF.Floor(sx0)), ix1 = Math.Min(picture.Width, (int)MathF.Ceiling(sx1));
                int iy0 = Math.Max(0, (int)MathF.Floor(sy0)), iy1 = Math.Min(picture.Height, (int)MathF.Ceiling(sy1));
                float pr = 0, pg = 0, pb = 0, pa = 0, weight = (sx1 - sx0) * (sy1 - sy0);
                for (int iy = iy0; iy < iy1; iy++)
                {
                    float wy = MathF.Min(iy + 1, sy1) - MathF.Max(iy, sy0);
                    for (int ix = ix0; ix < ix1; ix++)
                    {
                        float wgt = wy * (MathF.Min(ix + 1, sx1) - MathF.Max(ix, sx0));
                        int k = (iy * picture.Width + ix) * 4;
                        float alpha = px[k + 3] / 255f * wgt;
                        pr += px[k] / 255f * alpha; pg += px[k + 1] / 255f * alpha; pb += px[k + 2] / 255f * alpha;
                        pa += alpha;
                    }
                }
                if (pa <= 0f) continue;
                float cover = pa / weight;
                int i = y * size + x;
                float outA = cover + a[i] * (1f - cover);
                r[i] = (pr / weight + r[i] * a[i] * (1f - cover)) / outA;
                g[i] = (pg / weight + g[i] * a[i] * (1f - cover)) / outA;
                b[i] = (pb / weight + b[i] * a[i] * (1f - cover)) / outA;
                a[i] = outA;
            }
        return this;
    }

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
