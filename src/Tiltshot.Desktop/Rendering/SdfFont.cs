using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;

namespace Tiltshot.Desktop;

/// <summary>
/// The bundled font as a signed-distance atlas, so text is crisp at every size from one atlas; its
/// letters go into the frame's batch of shapes (<see cref="ShapeBatch"/>), whose shader smooths
/// them. Glyphs are looked up in a table and drawn one quad each: no strings are built or
/// converted while drawing. Where the shader cannot be made, a plain atlas is used.
/// </summary>
internal sealed unsafe class SdfFont : IGlyphWidths, IDisposable
{
    private const int TableSize = 0x2800;
    private readonly int[] glyphOf = new int[TableSize];
    private Font font;
    private readonly ShapeBatch shapes;
    private readonly bool sdf;
    private int fallbackGlyph;
    private float[] advance = [];
    private readonly int baseSize, glyphCount;
    private readonly string path;
    // The distance fields and their atlas, made away from the window's thread; the font file
    // stays pinned until then.
    private Task<(nint glyphs, nint recs, Image atlas)>? making;
    private byte[]? file;
    private bool ready;

    /// <summary>Line height in pixels that the atlas was made for.</summary>
    public int BaseSize => baseSize;
    public bool IsDistanceField => sdf;

    /// <summary>
    /// Whether text can be drawn and measured. The distance-field atlas takes about half a second
    /// to make, so it is made in the background and the first frames, shown at once, go without
    /// text; the frame that finds it made puts it on the graphics card.
    /// </summary>
    public bool Ready
    {
        get
        {
            if (!ready && making is { IsCompleted: true }) FinishDistanceField();
            return ready;
        }
    }

    public SdfFont(string path, int baseSize, ShapeBatch shapes)
    {
        this.shapes = shapes;
        this.path = path;
        this.baseSize = baseSize;
        int[] codepoints = Codepoints();
        glyphCount = codepoints.Length;
        byte[] bytes = File.ReadAllBytes(path);
        file = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(file, 0);
        sdf = shapes.Valid;

        if (sdf)
        {
            nint data = (nint)Unsafe.AsPointer(ref file[0]);
            int length = file.Length;
            making = Task.Run(() => MakeDistanceField((byte*)data, length, baseSize, codepoints));
            return;
        }
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            byte* type = stackalloc byte[] { (byte)'.', (byte)'t', (byte)'t', (byte)'f', 0 };
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, file.Length, baseSize * 2, cps, codepoints.Length);
            if (font.GlyphCount == 0) throw new InvalidDataException($"The font {path} cannot be read.");
        }
        file = null;
        UseFont();
    }

    private static (nint glyphs, nint recs, Image atlas) MakeDistanceField(byte* data, int length, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs = LoadDistanceGlyphs(data, length, baseSize, codepoints);
        if (glyphs == null) return (0, 0, default);
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, 0, 1);
        return ((nint)glyphs, (nint)recs, atlas);
    }

    private void FinishDistanceField()
    {
        var (glyphs, recs, atlas) = making!.Result;
        making = null;
        file = null;
        if (glyphs == 0) throw new InvalidDataException($"The font {path} cannot be read.");
        font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = glyphCount,
            GlyphPadding = 0,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = (Rectangle*)recs,
            Glyphs = (GlyphInfo*)glyphs,
        };
        Raylib.UnloadImage(atlas);
        UseFont();
    }

    private void UseFont()
    {
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Array.Fill(glyphOf, -1);
        advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if ((uint)g.Value < TableSize && glyphOf[g.Value] < 0) glyphOf[g.Value] = i;
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        fallbackGlyph = glyphOf['?'] >= 0 ? glyphOf['?'] : 0;
        ready = true;
    }

    // Making the distance fields is most of the window's start (about half a second on one
    // core): the glyphs are made in parts on every core and put together for the atlas.
    private static GlyphInfo* LoadDistanceGlyphs(byte* data, int length, int baseSize, int[] codepoints)
    {
        int parts = Math.Clamp(Environment.ProcessorCount, 1, 8);
        int per = (codepoints.Length + parts - 1) / parts;
        var made = new nint[parts];
        nint file = (nint)data;
        Parallel.For(0, parts, p =>
        {
            int start = p * per, count = Math.Min(per, codepoints.Length - start);
            if (count <= 0) return;
            fixed (int* cps = &codepoints[start])
                made[p] = (nint)Raylib.LoadFontData((byte*)file, length, baseSize, cps, count, FontType.Sdf);
        });

        bool complete = true;
        for (int p = 0; p < parts; p++)
            if (made[p] == 0 && p * per < codepoints.Length) complete = false;
        var all = complete ? (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo))) : null;
        for (int p = 0; p < parts; p++)
        {
            var part = (GlyphInfo*)made[p];
            if (part == null) continue;
            int start = p * per, count = Math.Min(per, codepoints.Length - start);
            // The glyphs' pictures move to the whole array; only the part's own array is freed.
            if (all != null) Buffer.MemoryCopy(part, all + start, (long)count * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            else Raylib.UnloadFontData(part, count);
            if (all != null) Raylib.MemFree(part);
        }
        return all;
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A and the punctuation and symbols a game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x2212, 0x221E,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2660, 0x2663, 0x2665, 0x2666, 0x266A, 0x266B,
            0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x2764]);
        return list.ToArray();
    }

    private int GlyphIndex(char c)
    {
        if (c < TableSize)
        {
            int g = glyphOf[c];
            if (g >= 0) return g;
        }
        return fallbackGlyph;
    }

    private float Scale(float sizePx) => sizePx / font.BaseSize;

    /// <summary>Width in pixels of text[start..end) at a line height.</summary>
    public float Measure(string text, int start, int end, float sizePx)
    {
        float w = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c < ' ') continue;
            w += advance[GlyphIndex(c)];
        }
        return w * Scale(sizePx);
    }

    public float Advance(char c, float sizePx) => c < ' ' ? 0 : advance[GlyphIndex(c)] * Scale(sizePx);

    /// <summary>Draws text[start..end) with its line's top left at the point.</summary>
    public void DrawLine(string text, int start, int end, Vector2 topLeft, float sizePx, RColor tint)
    {
        float k = Scale(sizePx);
        float x = topLeft.X;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (c < ' ') continue;
            int gi = GlyphIndex(c);
            if (c != ' ' && c != '\u00A0')
            {
                var g = font.Glyphs[gi];
                var r = font.Recs[gi];
                var dest = new Rectangle(x + (g.OffsetX - font.GlyphPadding) * k, topLeft.Y + (g.OffsetY - font.GlyphPadding) * k,
                    (r.Width + 2 * font.GlyphPadding) * k, (r.Height + 2 * font.GlyphPadding) * k);
                var src = new Rectangle(r.X - font.GlyphPadding, r.Y - font.GlyphPadding, r.Width + 2 * font.GlyphPadding, r.Height + 2 * font.GlyphPadding);
                if (sdf) shapes.Letter(font.Texture, src, dest, tint);
                else Raylib.DrawTexturePro(font.Texture, src, dest, Vector2.Zero, 0f, tint);
            }
            x += advance[gi] * k;
        }
    }

    public void Dispose()
    {
        // A run that ends before the atlas was made waits for it, so nothing is left to a worker.
        if (making != null)
        {
            try { making.Wait(); } catch (AggregateException) { }
            if (making.IsCompletedSuccessfully && making.Result.glyphs != 0)
            {
                var (glyphs, recs, atlas) = making.Result;
                Raylib.UnloadFontData((GlyphInfo*)glyphs, glyphCount);
                Raylib.MemFree((void*)recs);
                Raylib.UnloadImage(atlas);
            }
            making = null;
        }
        if (ready) Raylib.UnloadFont(font);
    }
}
