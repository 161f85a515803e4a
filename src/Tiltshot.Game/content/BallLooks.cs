using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The ball looks on sale, painted in code: each a lit sphere (or a planet, or a gem) with a soft
/// top-left light and a gloss, bold enough in colour and pattern to tell apart at ball size. The
/// first two are free. Names are the titles the player reads: short, no comma, unique.
/// </summary>
public static class BallLooks
{
    public sealed record Look(string name, int price, bool unlockedByDefault, Func<Texture> paint);

    /// <summary>Pixels on a side of a look's picture: sharp at three times a ball's size in a large window.</summary>
    public const int PictureSize = 256;

    public static readonly Look[] Catalogue =
    [
        new("CLASSIC", 0, true, () => Sphere("look-classic", _ => new Color(0.93f, 0.94f, 0.97f))),
        new("MINT", 0, true, () => Sphere("look-mint", _ => Color.FromBytes(0x2b, 0xd1, 0xa4))),
        new("TENNIS", 10, false, () => Sphere("look-tennis", Tennis)),
        new("TARGET", 15, false, () => Sphere("look-target", Target)),
        new("BEACH", 20, false, () => Sphere("look-beach", Beach)),
        new("MELON", 25, false, () => Sphere("look-melon", Melon)),
        new("SMILEY", 30, false, () => Sphere("look-smiley", Smiley)),
        new("CANDY", 40, false, () => Sphere("look-candy", Candy)),
        new("EIGHT", 50, false, () => Sphere("look-eight", Eight)),
        new("EARTH", 60, false, () => Sphere("look-earth", Earth)),
        new("MOON", 75, false, () => Sphere("look-moon", Moon, gloss: 0.25f)),
        new("SOCCER", 90, false, () => Sphere("look-soccer", Soccer)),
        new("SATURN", 110, false, PaintSaturn),
        new("RUBY", 130, false, PaintRuby),
        new("GALAXY", 160, false, () => Sphere("look-galaxy", Galaxy, gloss: 0.7f)),
        new("GOLDEN", 200, false, () => Sphere("look-golden", Golden, gloss: 1.6f)),
    ];

    private static readonly Dictionary<string, Texture> painted = new();

    // Started when the game's content is registered, so the pictures are mostly ready by the
    // time the splash hands over to the game scene; they depend on nothing but the code.
    private static readonly Lazy<Task> painting = new(() => Task.Run(() => Parallel.ForEach(Catalogue, look => PictureOf(look))));

    /// <summary>Begins painting every look in the background.</summary>
    public static void StartPainting() => _ = painting.Value;

    /// <summary>Every look painted: waits for the background painting, starting it if need be.</summary>
    public static void PaintAll() => painting.Value.Wait();

    /// <summary>The look's picture, painted the first time it is asked for and shared after.</summary>
    public static Texture PictureOf(Look look)
    {
        lock (painted)
            if (painted.TryGetValue(look.name, out var known)) return known;
        var t = look.paint();
        lock (painted)
        {
            // Two threads may have painted the same look; the first one kept is the one used.
            if (painted.TryGetValue(look.name, out var known)) return known;
            painted[look.name] = t;
            return t;
        }
    }

    // ---- painting -------------------------------------------------------------------------

    /// <summary>A surface colour at a point of the ball: p on the disc (x right, y up, radius 1), n the sphere's normal (z to the viewer).</summary>
    private delegate Color Surface(Spot s);

    private readonly record struct Spot(Vector2 p, Vector3 n)
    {
        /// <summary>Longitude in radians, 0 facing the viewer.</summary>
        public float Lon => MathF.Atan2(n.X, n.Z);
        /// <summary>Latitude in radians, positive upwards.</summary>
        public float Lat => MathF.Asin(Math.Clamp(n.Y, -1f, 1f));
    }

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.75f));
    private static readonly Vector3 Half = Vector3.Normalize(Light + Vector3.UnitZ);

    /// <summary>Paints a picture from a colour per point of the square (x right, y up, -1..1), four samples a pixel.</summary>
    private static Texture Paint(string name, Func<Vector2, Color> at)
    {
        int n = PictureSize;
        var t = new Texture(name, n, n);
        // Rows are painted side by side: each pixel depends on nothing but its place.
        Parallel.For(0, n, y =>
        {
            for (int x = 0; x < n; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        var p = new Vector2((x + 0.25f + sx * 0.5f) / n * 2f - 1f, 1f - (y + 0.25f + sy * 0.5f) / n * 2f);
                        var c = at(p);
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                t.SetPixel(x, y, a <= 0f ? new Color(0, 0, 0, 0) : new Color(r / a, g / a, b / a, a / 4f));
            }
        });
        t.Version++;
        return t;
    }

    private static Texture Sphere(string name, Surface surface, float gloss = 1f) =>
        Paint(name, p => Ball(p, 0.985f, surface, gloss));

    /// <summary>A lit ball of the radius at the centre, transparent outside it.</summary>
    private static Color Ball(Vector2 p, float radius, Surface surface, float gloss)
    {
        Vector2 q = p / radius;
        float d2 = q.LengthSquared();
        if (d2 > 1f) return new Color(0, 0, 0, 0);
        var n = new Vector3(q.X, q.Y, MathF.Sqrt(1f - d2));
        return Lit(surface(new Spot(q, n)), n, gloss);
    }

    private static Color Lit(Color albedo, Vector3 n, float gloss)
    {
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        float k = (0.38f + 0.72f * diffuse) * (0.82f + 0.18f * n.Z);
        // A faint cool bounce light on the lower right keeps the dark side round.
        float bounce = MathF.Max(0f, Vector3.Dot(n, Vector3.Normalize(new Vector3(0.6f, -0.7f, 0.3f)))) * 0.12f;
        float h = MathF.Max(0f, Vector3.Dot(n, Half));
        float spec = (MathF.Pow(h, 70f) * 0.9f + MathF.Pow(h, 9f) * 0.1f) * gloss;
        return new Color(
            Math.Clamp(albedo.r * k + bounce * 0.6f + spec, 0f, 1f),
            Math.Clamp(albedo.g * k + bounce * 0.7f + spec, 0f, 1f),
            Math.Clamp(albedo.b * k + bounce + spec, 0f, 1f),
            albedo.a);
    }

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>0 outside, 1 inside, soft over the width, for a signed distance (negative inside).</summary>
    private static float Inside(float distance, float soft = 0.012f) => Math.Clamp(0.5f - distance / soft, 0f, 1f);

    // ---- the looks ------------------------------------------------------------------------

    private static Color Tennis(Spot s)
    {
        var felt = Color.FromBytes(0xd6, 0xee, 0x3a);
        float seam = MathF.Min(
            MathF.Abs(Vector2.Distance(s.p, new Vector2(-1.3f, 0f)) - 1.02f),
            MathF.Abs(Vector2.Distance(s.p, new Vector2(1.3f, 0f)) - 1.02f));
        return Mix(felt, new Color(0.97f, 0.98f, 0.95f), Inside(seam - 0.055f));
    }

    private static Color Target(Spot s)
    {
        var red = Color.FromBytes(0xe8, 0x2e, 0x3f);
        var white = new Color(0.96f, 0.96f, 0.97f);
        float r = s.p.Length();
        // Five bands, each edge softened a little.
        float band = r / 0.2f;
        int i = (int)band;
        float edge = MathF.Min(band - i, i + 1 - band) * 0.2f;
        var c = i % 2 == 0 ? red : white;
        var other = i % 2 == 0 ? white : red;
        return Mix(other, c, Math.Clamp(edge / 0.01f + 0.5f, 0.5f, 1f));
    }

    private static Color Beach(Spot s)
    {
        Color[] panels =
        [
            Color.FromBytes(0xf0, 0x35, 0x3c), new Color(0.97f, 0.97f, 0.96f), Color.FromBytes(0xff, 0xc8, 0x2c),
            new Color(0.97f, 0.97f, 0.96f), Color.FromBytes(0x2f, 0x7c, 0xf0), new Color(0.97f, 0.97f, 0.96f),
        ];
        // The pole faces up and a little towards the viewer; the panels meet there.
        var pole = Vector3.Normalize(new Vector3(-0.25f, 0.62f, 0.75f));
        var east = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, pole));
        var north = Vector3.Cross(pole, east);
        float ang = MathF.Atan2(Vector3.Dot(s.n, north), Vector3.Dot(s.n, east));
        int k = (int)MathF.Floor((ang + MathF.PI) / (2f * MathF.PI) * 6f) % 6;
        var c = panels[(k + 6) % 6];
        float cap = Vector3.Dot(s.n, pole);
        return Mix(c, new Color(0.97f, 0.97f, 0.96f), Inside(0.965f - cap, 0.01f));
    }

    private static Color Melon(Spot s)
    {
        var light = Color.FromBytes(0x6c, 0xc2, 0x3c);
        var dark = Color.FromBytes(0x1f, 0x63, 0x22);
        float wave = MathF.Sin(s.Lon * 7f + 0.5f * MathF.Sin(s.Lat * 9f));
        return Mix(light, dark, Math.Clamp((wave - 0.1f) * 6f, 0f, 1f));
    }

    private static Color Smiley(Spot s)
    {
        var face = Color.FromBytes(0xff, 0xcf, 0x2e);
        var ink = Color.FromBytes(0x3a, 0x22, 0x0c);
        var p = s.p;
        float eyes = MathF.Min(Ellipse(p, new Vector2(-0.3f, 0.25f), new Vector2(0.11f, 0.18f)), Ellipse(p, new Vector2(0.3f, 0.25f), new Vector2(0.11f, 0.18f)));
        float mouth = MathF.Abs(Vector2.Distance(p, new Vector2(0f, 0.12f)) - 0.55f) - 0.065f;
        if (p.Y > -0.12f) mouth = MathF.Max(mouth, (p.Y + 0.12f));
        float cheeks = MathF.Min(Vector2.Distance(p, new Vector2(-0.58f, -0.18f)), Vector2.Distance(p, new Vector2(0.58f, -0.18f))) - 0.13f;
        var c = Mix(face, Color.FromBytes(0xff, 0x8f, 0x4a), Inside(cheeks, 0.08f) * 0.55f);
        return Mix(c, ink, Inside(MathF.Min(eyes, mouth)));
    }

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        Vector2 q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    private static Color Candy(Spot s)
    {
        var red = Color.FromBytes(0xe8, 0x1f, 0x3d);
        var white = new Color(0.98f, 0.97f, 0.97f);
        float r = s.p.Length();
        float a = MathF.Atan2(s.p.Y, s.p.X) + r * 2.6f;
        float w = MathF.Sin(a * 4f);
        var c = Mix(white, red, Math.Clamp(w * 4f + 0.5f, 0f, 1f));
        return Mix(c, white, Inside(r - 0.1f));
    }

    private static Color Eight(Spot s)
    {
        // Charcoal rather than black, with a cool rim, so it stands out on the dark playfield.
        var black = Mix(Color.FromBytes(0x26, 0x28, 0x34), Color.FromBytes(0x5a, 0x66, 0x88), MathF.Pow(1f - s.n.Z, 2.5f));
        var white = new Color(0.97f, 0.97f, 0.96f);
        var centre = new Vector2(-0.08f, 0.1f);
        var p = s.p;
        float disc = Vector2.Distance(p, centre) - 0.46f;
        float upper = MathF.Abs(Vector2.Distance(p, centre + new Vector2(0f, 0.13f)) - 0.1f) - 0.045f;
        float lower = MathF.Abs(Vector2.Distance(p, centre + new Vector2(0f, -0.12f)) - 0.125f) - 0.048f;
        var c = Mix(black, white, Inside(disc));
        return Mix(c, Color.FromBytes(0x16, 0x17, 0x1e), Inside(MathF.Min(upper, lower)));
    }

    private static Color Earth(Spot s)
    {
        var ocean = Color.FromBytes(0x1f, 0x5f, 0xd6);
        var land = Color.FromBytes(0x3f, 0xb0, 0x4e);
        var sand = Color.FromBytes(0xc9, 0xb0, 0x6a);
        var n = s.n;
        float f = MathF.Sin(n.X * 3.3f + 1.1f) * MathF.Sin(n.Y * 2.9f + 0.3f)
                  + 0.55f * MathF.Sin(n.Z * 4.6f + n.X * 2.4f + 0.8f)
                  + 0.3f * MathF.Sin(n.X * 9f - n.Y * 7f);
        float shore = Math.Clamp((f - 0.28f) * 9f, 0f, 1f);
        var c = Mix(ocean, Mix(sand, land, Math.Clamp((f - 0.36f) * 6f, 0f, 1f)), shore);
        c = Mix(c, new Color(0.96f, 0.97f, 1f), Math.Clamp((MathF.Abs(n.Y) - 0.86f) * 14f, 0f, 1f));
        // Air at the rim.
        return Mix(c, Color.FromBytes(0x8c, 0xc4, 0xff), MathF.Pow(1f - n.Z, 3f) * 0.7f);
    }

    private static readonly (Vector2 c, float r)[] Craters =
    [
        (new(-0.35f, 0.3f), 0.2f), (new(0.3f, 0.45f), 0.12f), (new(0.15f, -0.2f), 0.26f),
        (new(-0.45f, -0.4f), 0.13f), (new(0.6f, 0.02f), 0.1f), (new(-0.1f, 0.68f), 0.08f), (new(0.42f, -0.62f), 0.09f),
    ];

    private static Color Moon(Spot s)
    {
        var rock = Color.FromBytes(0xb9, 0xbb, 0xc4);
        var sea = Color.FromBytes(0x86, 0x89, 0x96);
        var p = s.p;
        float mare = MathF.Sin(p.X * 3.1f + 0.7f) * MathF.Sin(p.Y * 2.6f - 0.4f) + 0.4f * MathF.Sin(p.X * 6f + p.Y * 5f);
        var c = Mix(rock, sea, Math.Clamp((mare - 0.2f) * 3f, 0f, 0.8f));
        foreach (var (centre, r) in Craters)
        {
            float d = Vector2.Distance(p, centre);
            float inside = Inside(d - r, 0.02f);
            // Floor in shade, a lit lip on the side away from the light.
            var floor = Mix(c, Color.FromBytes(0x70, 0x72, 0x7e), 0.75f);
            c = Mix(c, floor, inside);
            Vector2 dir = d > 0f ? (p - centre) / d : Vector2.Zero;
            float lip = Inside(MathF.Abs(d - r) - 0.025f, 0.02f) * MathF.Max(0f, Vector2.Dot(dir, new Vector2(0.6f, -0.8f)));
            c = Mix(c, new Color(0.9f, 0.91f, 0.94f), lip * 0.8f);
        }
        return c;
    }

    private static Color Soccer(Spot s)
    {
        var white = new Color(0.97f, 0.97f, 0.97f);
        var black = Color.FromBytes(0x18, 0x19, 0x20);
        var p = s.p;
        // A centre patch facing the viewer and five around it towards the rim, bent by the sphere.
        float d = Pentagon(p, Vector2.Zero, 0.3f, 90f);
        for (int i = 0; i < 5; i++)
        {
            float a = (90f + 36f + i * 72f) * Mathf.Deg2Rad;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.86f;
            d = MathF.Min(d, Pentagon(p, c, 0.26f, 90f + 36f + i * 72f + 180f));
        }
        var col = Mix(white, black, Inside(d));
        // Seams from the centre patch's corners outwards.
        float seam = 10f;
        for (int i = 0; i < 5; i++)
        {
            float a = (90f + i * 72f) * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var from = dir * 0.3f;
            var to = dir * 0.62f;
            seam = MathF.Min(seam, SegmentDistance(p, from, to));
        }
        return Mix(col, Color.FromBytes(0x9a, 0x9c, 0xa6), Inside(seam - 0.012f) * (1f - Inside(d)));
    }

    private static float Pentagon(Vector2 p, Vector2 c, float r, float rotationDeg)
    {
        // Distance to a regular pentagon of circumradius r: the largest of the five edge planes.
        float best = float.NegativeInfinity;
        float apothem = r * MathF.Cos(MathF.PI / 5f);
        for (int i = 0; i < 5; i++)
        {
            float a = (rotationDeg + 36f + i * 72f) * Mathf.Deg2Rad;
            var nrm = new Vector2(MathF.Cos(a), MathF.Sin(a));
            best = MathF.Max(best, Vector2.Dot(p - c, nrm) - apothem);
        }
        return best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Color Galaxy(Spot s)
    {
        var deep = Color.FromBytes(0x14, 0x0b, 0x3a);
        var violet = Color.FromBytes(0x8a, 0x3d, 0xe8);
        var pink = Color.FromBytes(0xff, 0x7a, 0xc8);
        var p = s.p;
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Two arms winding out from the core.
        float arms = MathF.Pow(MathF.Max(0f, MathF.Cos(2f * (a - MathF.Log(r + 0.05f) * 2.2f))), 3f) * MathF.Exp(-r * 1.6f);
        var c = Mix(deep, violet, arms * 1.4f);
        c = Mix(c, pink, MathF.Exp(-r * r * 30f));
        // Stars: a few bright points from a fixed hash of the grid cell.
        var cell = new Vector2(MathF.Floor(p.X * 9f), MathF.Floor(p.Y * 9f));
        float h = Hash(cell);
        if (h > 0.55f)
        {
            var at = (cell + new Vector2(Hash(cell + new Vector2(7f, 3f)), Hash(cell + new Vector2(1f, 9f))) * 0.8f + new Vector2(0.1f)) / 9f;
            float star = Inside(Vector2.Distance(p, at) - 0.018f * h, 0.015f);
            c = Mix(c, new Color(1f, 1f, 1f), star);
        }
        return c;
    }

    private static float Hash(Vector2 v)
    {
        float x = MathF.Sin(v.X * 127.1f + v.Y * 311.7f) * 43758.547f;
        return x - MathF.Floor(x);
    }

    private static readonly IconPainter.Shape GoldStar = IconPainter.Star(0.5f, 0.52f, 0.25f, 0.105f);

    private static Color Golden(Spot s)
    {
        var gold = Color.FromBytes(0xf5, 0xb8, 0x2e);
        var bright = Color.FromBytes(0xff, 0xe8, 0x8a);
        var c = Mix(gold, bright, MathF.Pow(MathF.Max(0f, s.n.Y), 2f) * 0.5f);
        // A raised star: lighter on top, a lit upper edge and a shaded lower one.
        var q = new Vector2((s.p.X + 1f) * 0.5f, (1f - s.p.Y) * 0.5f);
        float star = GoldStar(q) * 2f;
        c = Mix(c, Mix(gold, bright, 0.7f), Inside(star, 0.015f));
        float edge = Inside(MathF.Abs(star) - 0.02f, 0.015f);
        float facing = s.p.Y - 0.04f - s.p.X * 0.4f;
        return Mix(c, facing > 0f ? new Color(1f, 0.97f, 0.82f) : Color.FromBytes(0xa8, 0x6d, 0x10), edge * 0.8f);
    }

    // A banded planet inside a tilted ring; the ring's far half passes behind it.
    private static Texture PaintSaturn() => Paint("look-saturn", p =>
    {
        const float tilt = -0.38f;
        float c = MathF.Cos(tilt), sn = MathF.Sin(tilt);
        var q = new Vector2(p.X * c + p.Y * sn, -p.X * sn + p.Y * c);
        // The ring in its own plane, squashed to an ellipse.
        float e = new Vector2(q.X, q.Y / 0.3f).Length();
        float ringCover = Inside(MathF.Abs(e - 0.86f) - 0.12f, 0.02f) * (1f - 0.65f * Inside(MathF.Abs(e - 0.8f) - 0.012f, 0.01f));
        var ringColor = Mix(Color.FromBytes(0xe8, 0xd3, 0xa2), Color.FromBytes(0xb8, 0x93, 0x5a), Math.Clamp((e - 0.74f) * 4f, 0f, 1f));
        var ring = ringColor.WithAlpha(ringCover);
        var planet = Ball(p, 0.6f, spot =>
        {
            float lat = spot.n.X * sn + spot.n.Y * c;
            float bands = MathF.Sin(lat * 11f) * 0.5f + MathF.Sin(lat * 23f + 1f) * 0.2f;
            return Mix(Color.FromBytes(0xf0, 0xc9, 0x82), Color.FromBytes(0xc7, 0x86, 0x4a), bands * 0.5f + 0.5f);
        }, 0.6f);
        bool front = q.Y < 0f;
        if (front) return Over(ring, planet);
        return Over(planet, ring);
    });

    // A round gem seen from above: a bright table, facets around it in two shades, a sparkle.
    private static Texture PaintRuby() => Paint("look-ruby", p =>
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        const int sides = 8;
        float sector = MathF.PI * 2f / sides;
        float local = ((a % sector) + sector) % sector - sector / 2f;
        // Distance to the octagon outline.
        float outline = r * MathF.Cos(local) - 0.95f;
        if (outline > 0.02f) return new Color(0, 0, 0, 0);
        float table = r * MathF.Cos(local) - 0.45f;
        int k = (int)MathF.Floor(((a + MathF.PI) / sector)) % sides;
        bool half = local > 0f;
        var deep = Color.FromBytes(0x8c, 0x06, 0x22);
        var mid = Color.FromBytes(0xd8, 0x1b, 0x45);
        var light = Color.FromBytes(0xff, 0x5c, 0x7e);
        // Facets facing the light (upper left) are brighter.
        float facing = MathF.Cos(a - 2.3f) * 0.5f + 0.5f;
        var facet = Mix(deep, light, facing * (half ? 0.85f : 0.6f) + (k % 2) * 0.1f);
        var tableColor = Mix(mid, light, 0.25f + 0.4f * (p.Y * 0.5f - p.X * 0.3f + 0.5f));
        var col = Mix(facet, tableColor, Inside(table, 0.015f));
        // Facet edges.
        float edgeLine = MathF.Min(MathF.Abs(local) * r, MathF.Abs(table));
        col = Mix(col, Color.FromBytes(0xff, 0x9a, 0xae), Inside(edgeLine - 0.008f, 0.01f) * 0.6f);
        float spark = Inside(Vector2.Distance(p, new Vector2(-0.2f, 0.22f)) - 0.07f, 0.06f);
        col = Mix(col, new Color(1f, 1f, 1f), spark * 0.9f);
        return col.WithAlpha(Inside(outline, 0.02f));
    });

    /// <summary>Straight-alpha "over": top on bottom.</summary>
    private static Color Over(Color top, Color bottom)
    {
        float a = top.a + bottom.a * (1f - top.a);
        if (a <= 0f) return new Color(0, 0, 0, 0);
        return new Color(
            (top.r * top.a + bottom.r * bottom.a * (1f - top.a)) / a,
            (top.g * top.a + bottom.g * bottom.a * (1f - top.a)) / a,
            (top.b * top.a + bottom.b * bottom.a * (1f - top.a)) / a,
            a);
    }
}
