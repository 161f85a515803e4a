using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;

namespace Tiltshot.Desktop;

/// <summary>
/// The bundled font as a signed-distance atlas drawn through a small shader, so text is crisp at
/// every size from one atlas. Glyphs are looked up in a table and drawn one quad each: no strings
/// are built or converted while drawing. Where the shader cannot be made, a plain atlas is used.
/// </summary>
internal sealed unsafe class SdfFont : IGlyphWidths, IDisposable
{
    private const string SdfShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // Distance to the outline, 0.5 on it; smoothed over one screen pixel whatever the size.
            float d = texture(texture0, fragTexCoord).a - 0.5;
            float w = max(length(vec2(dFdx(d), dFdy(d))), 1e-4);
            float a = smoothstep(-w, w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    private const int TableSize = 0x2800;
    private readonly int[] glyphOf = new int[TableSize];
    private readonly Font font;
    private readonly Shader shader;
    private readonly bool sdf;
    private readonly int fallbackGlyph;
    private readonly float[] advance;

    /// <summary>Line height in pixels that the atlas was made for.</summary>
    public int BaseSize => font.BaseSize;
    public bool IsDistanceField => sdf;

    public SdfFont(string path, int baseSize, Log log)
    {
        int[] codepoints = Codepoints();
        byte[] file = File.ReadAllBytes(path);
        shader = LoadShader();
        sdf = Raylib.IsShaderValid(shader);
        if (!sdf) log.Warning("The text shader cannot be compiled; text is drawn from a plain atlas.");

        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            if (sdf)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, baseSize, cps, codepoints.Length, FontType.Sdf);
                if (glyphs == null) throw new InvalidDataException($"The font {path} cannot be read.");
                Rectangle* recs = null;
                Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, 0, 1);
                font = new Font
                {
                    BaseSize = baseSize,
                    GlyphCount = codepoints.Length,
                    GlyphPadding = 0,
                    Texture = Raylib.LoadTextureFromImage(atlas),
                    Recs = recs,
                    Glyphs = glyphs,
                };
                Raylib.UnloadImage(atlas);
            }
            else
            {
                byte* type = stackalloc byte[] { (byte)'.', (byte)'t', (byte)'t', (byte)'f', 0 };
                font = Raylib.LoadFontFromMemory((sbyte*)type, data, file.Length, baseSize * 2, cps, codepoints.Length);
                if (font.GlyphCount == 0) throw new InvalidDataException($"The font {path} cannot be read.");
            }
        }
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
    }

    private static Shader LoadShader()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(SdfShader + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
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

    /// <summary>Starts a run of text drawing (the distance-field shader).</summary>
    public void Begin()
    {
        if (sdf) Raylib.BeginShaderMode(shader);
    }

    public void End()
    {
        if (sdf) Raylib.EndShaderMode();
    }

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
                Raylib.DrawTexturePro(font.Texture, src, dest, Vector2.Zero, 0f, tint);
            }
            x += advance[gi] * k;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadFont(font);
        if (sdf) Raylib.UnloadShader(shader);
    }
}
