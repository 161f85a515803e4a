using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;

namespace Tiltshot.Desktop;

/// <summary>
/// Every shape, picture and letter of a frame as one quad through one shader, written into one
/// vertex array of its own and drawn with one upload and one call per run that shares a texture
/// and a shader (raylib's batch takes three calls into native code per vertex). Shapes get their
/// smooth edges from their distance to the outline, worked out per pixel (box with round
/// corners, ellipse, ring, triangle), and letters from the font's distance atlas; pictures are
/// sampled as usual.
///
/// A vertex carries a position, texture coordinates and a colour, as raylib's do. A shape's
/// texture coordinates are its local position over its half size (±1 on the outline), so its
/// size in pixels is what they change by per pixel, and the quad's depth, which a flat 2D
/// drawing does not use, says what it is: kind × 2^20 + value, the value being a corner
/// radius or a line width as a share of the size (a rounded outline has both, 10 bits each).
/// The shaders are files of their own (Shaders/, built into the program), read once here.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    private const float KindStep = 1 << 20, ShareStep = 2_000_000f, OutlineStep = 2046f;
    private const int Glyph = 1, Box = 2, Ellipse = 3, Ring = 4, Triangle = 5, Outline = 6;
    /// <summary>Room around a shape for the half pixel of edge outside it (target pixels).</summary>
    private const float Fringe = 1f;

    // Pictures go through a shader of their own that only reads them (picture.fs), untinted ones
    // through one that reads even less, small ones as points.
    private readonly Shader shader, pictures, plainPictures, points;
    private readonly uint white;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, Code, U, V;
        public uint Color;
    }

    // A stretch of quads drawn in one call: one texture, one shader.
    private struct Run
    {
        public int First, Count;
        public uint Texture;
        public Program Program;
    }

    private enum Program : byte { None, Shapes, Pictures, PlainPictures, Points }

    // Quads per buffer: indices are 16 bits wide, four vertices a quad.
    private const int MaxQuads = 8192, MaxRuns = 1024;
    // Buffers taken in turn, so a buffer is refilled only after the draws from it are long done.
    private const int Buffers = 4;
    private readonly Vertex[] vertices = new Vertex[MaxQuads * 4];
    private readonly Run[] runs = new Run[MaxRuns];
    private int quads, runCount, next;
    private readonly uint[] arrays = new uint[Buffers], buffers = new uint[Buffers];
    private readonly uint elements;
    private readonly int mvpShape, mvpPicture, mvpPlain, mvpPoints;
    // Largest point the GL draws (pixels); 0 where points are not used.
    private readonly float maxPoint;

    /// <summary>The largest picture (pixels across) that may go as a point; 0 where none does.</summary>
    public float LargestPoint => maxPoint;

    /// <summary>The target's size in pixels: a point is drawn only wholly inside it (GL drops a point whose centre is outside).</summary>
    public Vector2 Surface { get; set; }

    /// <summary>
    /// The clip the next shapes are drawn under (target pixels), if any: a point is drawn only
    /// wholly inside it, since software GL places a clipped point's picture a little differently.
    /// </summary>
    public Rectangle? Clip { get; set; }

    /// <summary>
    /// Under software GL, the quads queued before the batch hands them on, and the GL is told to
    /// start drawing them (0: only when full, nothing told). Software GL sorts a draw's
    /// primitives into tiles on the calling thread and fills the tiles on its own threads only
    /// once told or at the swap: a volley of balls handed over in parts is filled part by part
    /// while the next part is sorted, rather than all of it after all the sorting.
    /// </summary>
    public int HandOnEvery { get; set; }

    // While the renderer has a transform pushed (turned world text), quads go through it here.
    private bool transformed, transformRead;
    private Matrix3x2 transform = Matrix3x2.Identity;

    public ShapeBatch(Log log)
    {
        shader = Load("shapes.vs", "shapes.fs", "shapes are drawn with hard edges and text from a plain atlas", log);
        Valid = Made(shader);
        pictures = Load("shapes.vs", "picture.fs", "pictures go through the shapes' shader", log);
        plainPictures = Load("shapes.vs", "plain-picture.fs", "untinted pictures go through the tinted ones' shader", log);
        points = Load("point.vs", "point-picture.fs", "small pictures go as quads", log);
        white = Rlgl.GetTextureIdDefault();
        if (!Valid) return;
        var shapesIn = InputsOf(shader);
        int position = shapesIn.Position, texcoord = shapesIn.Texcoord, color = shapesIn.Color;
        mvpShape = shapesIn.Mvp;
        // Both shaders share the vertex shader, so the same vertices serve both.
        var picturesIn = InputsOf(pictures);
        PicturesValid = Made(pictures) && picturesIn.Position == position && picturesIn.Texcoord == texcoord && picturesIn.Color == color;
        mvpPicture = picturesIn.Mvp;
        // Its other inputs are unused, so the program may leave them out; its coordinates must match.
        var plainIn = InputsOf(plainPictures);
        PlainValid = PicturesValid && Made(plainPictures) && plainIn.Position == position && plainIn.Texcoord == texcoord;
        mvpPlain = plainIn.Mvp;
        var pointsIn = InputsOf(points);
        if (PlainValid && Gl.Loaded && Made(points) && pointsIn.Position == position && pointsIn.Texcoord == texcoord)
            maxPoint = Gl.LargestPoint();
        mvpPoints = pointsIn.Mvp;

        elements = MakeArrays(position, texcoord, color);
    }

    /// <summary>
    /// The vertex arrays taken in turn, each with its buffer and the vertex layout at the shapes'
    /// input places, and the one element buffer of two triangles a quad that they share.
    /// </summary>
    private uint MakeArrays(int position, int texcoord, int color)
    {
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        int stride = sizeof(Vertex);
        uint shared = 0;
        for (int b = 0; b < Buffers; b++)
        {
            arrays[b] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(arrays[b]);
            buffers[b] = Rlgl.LoadVertexBuffer(null, vertices.Length * stride, true);
            Rlgl.SetVertexAttribute((uint)position, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute((uint)position);
            Rlgl.SetVertexAttribute((uint)texcoord, 2, GlFloat, false, stride, 12);
            Rlgl.EnableVertexAttribute((uint)texcoord);
            Rlgl.SetVertexAttribute((uint)color, 4, GlUnsignedByte, true, stride, 20);
            Rlgl.EnableVertexAttribute((uint)color);
            // The element buffer is part of each array's state.
            if (b == 0)
                fixed (ushort* i = indices)
                    shared = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            else Rlgl.EnableVertexBufferElement(shared);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return shared;
    }

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// A program from two of the shader files; a file that is missing or a pair that does not
    /// compile is logged once, with what is drawn without it, and gives a shader that is not
    /// <see cref="Made"/>. The window smoke run (.ci/smoke-window.sh) fails on these two lines.
    /// </summary>
    private static Shader Load(string vertexFile, string fragmentFile, string without, Log log)
    {
        string? vertex = ShaderSource.Read(vertexFile), fragment = ShaderSource.Read(fragmentFile);
        if (vertex == null || fragment == null)
        {
            log.Warning($"The shader file {(vertex == null ? vertexFile : fragmentFile)} is missing from the program; {without}.");
            return default;
        }
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Made(shader)) log.Warning($"The shaders {vertexFile} and {fragmentFile} cannot be compiled; {without}.");
        return shader;
    }

    // raylib answers a program it cannot make with nothing or with its own default one.
    private static bool Made(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Where a program takes the vertex inputs and the transform (-1: nowhere).</summary>
    internal readonly record struct Inputs(int Position, int Texcoord, int Color, int Mvp);

    /// <summary>
    /// A program's inputs as raylib found them; none for one it could not make, whose table of
    /// places raylib leaves empty (reading it would end the program).
    /// </summary>
    internal static Inputs InputsOf(Shader shader) => shader.Locs == null ? new Inputs(-1, -1, -1, -1)
        : new Inputs(shader.Locs[(int)ShaderLocationIndex.VertexPosition], shader.Locs[(int)ShaderLocationIndex.VertexTexcoord01],
            shader.Locs[(int)ShaderLocationIndex.VertexColor], shader.Locs[(int)ShaderLocationIndex.MatrixMvp]);

    /// <summary>False where the shader cannot be made; then nothing here may be used.</summary>
    public bool Valid { get; }

    private bool PicturesValid { get; }

    private bool PlainValid { get; }

    /// <summary>Starts a frame's drawing: nothing is queued.</summary>
    public void Begin()
    {
        quads = runCount = 0;
        transformed = false;
    }

    /// <summary>Draws what is queued; the renderer calls it before a clear or a clip changes what lies under the quads.</summary>
    public void End() => Flush();

    /// <summary>
    /// Whether the renderer has a transform of its own pushed (raylib's matrix stack): while it
    /// has, quads go through raylib's current transform, read once after each change.
    /// </summary>
    public bool Transformed
    {
        set
        {
            transformed = value;
            transformRead = false;
        }
    }

    /// <summary>Draws the queued quads: one upload, then one call per run.</summary>
    public void Flush()
    {
        if (quads == 0) return;
        uint array = arrays[next], buffer = buffers[next];
        next = (next + 1) % Buffers;
        fixed (Vertex* v = vertices)
            Rlgl.UpdateVertexBuffer(buffer, v, quads * 4 * sizeof(Vertex), 0);
        // Quads are in target pixels: the projection alone places them.
        var mvp = Rlgl.GetMatrixProjection();
        Rlgl.EnableVertexArray(array);
        Rlgl.ActiveTextureSlot(0);
        var program = Program.None;
        uint bound = 0;
        for (int r = 0; r < runCount; r++)
        {
            ref readonly var run = ref runs[r];
            if (run.Program != program)
            {
                program = run.Program;
                var (id, mvpAt) = program switch
                {
                    Program.PlainPictures => (plainPictures.Id, mvpPlain),
                    Program.Points => (points.Id, mvpPoints),
                    Program.Pictures => (pictures.Id, mvpPicture),
                    _ => (shader.Id, mvpShape),
                };
                Rlgl.EnableShader(id);
                Rlgl.SetUniformMatrix(mvpAt, mvp);
            }
            if (run.Texture != bound)
            {
                bound = run.Texture;
                Rlgl.EnableTexture(bound);
            }
            if (run.Program == Program.Points)
            {
                // A run of points keeps its vertices at the start of the quads' room it took.
                Gl.Enable(Gl.ProgramPointSize);
                Gl.DrawArrays(Gl.Points, run.First * 4, run.Count);
                Gl.Disable(Gl.ProgramPointSize);
            }
            else Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        quads = runCount = 0;
    }

    /// <summary>
    /// A shape centred at a target point, w × h pixels (negative mirrors a picture), turned
    /// counter-clockwise by degrees. Corner radius is a share of the shorter side; ring width a
    /// share of the diameter.
    /// </summary>
    public void Shape(SpriteShape shape, Vector2 center, float w, float h, float degrees, RColor color,
        float cornerRadius, float ringWidth, Texture2D? texture)
    {
        float hw = MathF.Abs(w) * 0.5f, hh = MathF.Abs(h) * 0.5f;
        float c = 1f, s = 0f;
        if (degrees != 0f)
        {
            // Counter-clockwise on the screen is clockwise in target pixels (y down).
            float r = -degrees * Mathf.Deg2Rad;
            c = MathF.Cos(r);
            s = MathF.Sin(r);
        }
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Emit(Box, 0f, center, hw, hh, c, s, color);
                break;
            case SpriteShape.RoundedRectangle:
                Emit(Box, Math.Clamp(cornerRadius, 0f, 0.5f), center, hw, hh, c, s, color);
                break;
            case SpriteShape.Circle:
                Emit(Ellipse, 0f, center, hw, hh, c, s, color);
                break;
            case SpriteShape.Ring:
                Emit(Ring, Math.Clamp(ringWidth, 0f, 0.5f), center, hw, hh, c, s, color);
                break;
            case SpriteShape.Triangle:
                Emit(Triangle, 0f, center, hw, hh, c, s, color);
                break;
            case SpriteShape.RoundedRing:
                if (ringWidth <= 0f) break;
                float corner = MathF.Round(Math.Clamp(cornerRadius, 0f, 0.5f) * OutlineStep);
                float line = MathF.Round(Math.Clamp(ringWidth, 0f, 0.5f) * OutlineStep);
                Emit(Outline, (corner * 1024f + line) / ShareStep, center, hw, hh, c, s, color);
                break;
            case SpriteShape.Texture:
                if (texture is not { } t) Emit(Box, 0f, center, hw, hh, c, s, color);
                else
                {
                    // A negative size mirrors the picture. The smaller copy that is about as
                    // large as the picture is drawn is the one read.
                    if (degrees == 0f && w > 0f && w == h && t.Mipmaps <= 1 && color.R == 255 && color.G == 255 && color.B == 255
                        && color.A == 255 && Fits(center, hw))
                    {
                        Point(t.Id, center, w);
                        break;
                    }
                    float u0 = w < 0 ? 1f : 0f, v0 = h < 0 ? 1f : 0f;
                    float shrink = MathF.Max(t.Width / MathF.Max(2f * hw, 1e-3f), t.Height / MathF.Max(2f * hh, 1e-3f));
                    float level = t.Mipmaps > 1 ? Math.Clamp(MathF.Log2(shrink), 0f, t.Mipmaps - 1) : 0f;
                    Quad(t.Id, Plain + level, center, hw, hh, c, s, u0, v0, 1f - u0, 1f - v0, color);
                }
                break;
        }
    }

    /// <summary>
    /// A part of an upright, square-cornered box (target pixels): its distance-shaded edge, read
    /// as the whole box's quad would read there.
    /// </summary>
    public void BoxPart(Rectangle part, Vector2 center, float hw, float hh, RColor color)
    {
        if (part.Width <= 0f || part.Height <= 0f || hw <= 0f || hh <= 0f) return;
        var mid = new Vector2(part.X + part.Width * 0.5f, part.Y + part.Height * 0.5f);
        Quad(white, Box * KindStep, mid, part.Width * 0.5f, part.Height * 0.5f, 1f, 0f,
            (part.X - center.X) / hw, (part.Y - center.Y) / hh,
            (part.X + part.Width - center.X) / hw, (part.Y + part.Height - center.Y) / hh, color);
    }

    /// <summary>An upright rectangle of one flat colour (target pixels), with no edge to shade.</summary>
    public void Flat(Rectangle r, RColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f) return;
        Quad(white, Plain, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), r.Width * 0.5f, r.Height * 0.5f,
            1f, 0f, 0f, 0f, 1f, 1f, color);
    }

    /// <summary>A letter: a part of the distance atlas (texels) into a target rectangle, upright.</summary>
    public void Letter(Texture2D atlas, Rectangle src, Rectangle dest, RColor color)
    {
        float iw = 1f / atlas.Width, ih = 1f / atlas.Height;
        var center = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
        Quad(atlas.Id, Glyph * KindStep, center, dest.Width * 0.5f, dest.Height * 0.5f, 1f, 0f,
            src.X * iw, src.Y * ih, (src.X + src.Width) * iw, (src.Y + src.Height) * ih, color);
    }

    // A shape's quad reaches a pixel past its outline, for the outer half of the smoothed edge.
    private void Emit(int kind, float share, Vector2 center, float hw, float hh, float c, float s, RColor color)
    {
        if (hw <= 0f || hh <= 0f) return;
        float ew = hw + Fringe, eh = hh + Fringe;
        float tu = ew / hw, tv = eh / hh;
        Quad(white, kind * KindStep + MathF.Round(share * ShareStep), center, ew, eh, c, s, -tu, -tv, tu, tv, color);
    }

    private const float Plain = 0.5f;

    // Whether a point of the half size goes: one the GL draws, wholly inside the target.
    private bool Fits(Vector2 center, float half) =>
        maxPoint > 0f && !transformed && 2f * half >= 1f && 2f * half <= maxPoint
        && center.X - half >= 0f && center.Y - half >= 0f && center.X + half <= Surface.X && center.Y + half <= Surface.Y
        && (Clip is not { } c || (center.X - half >= c.X && center.Y - half >= c.Y
            && center.X + half <= c.X + c.Width && center.Y + half <= c.Y + c.Height));

    private void Point(uint texture, Vector2 center, float size)
    {
        if (quads == MaxQuads || runCount == MaxRuns && !Continues(texture, Program.Points)) Flush();
        else if (HandOnEvery > 0 && quads >= HandOnEvery) HandOn();
        if (Continues(texture, Program.Points)) runs[runCount - 1].Count++;
        else runs[runCount++] = new Run { First = quads, Count = 1, Texture = texture, Program = Program.Points };
        ref readonly var run = ref runs[runCount - 1];
        vertices[run.First * 4 + run.Count - 1] = new Vertex { X = center.X, Y = center.Y, Code = Plain, U = size, Color = uint.MaxValue };
        quads++;
    }

    private void Quad(uint texture, float code, Vector2 center, float ew, float eh, float c, float s,
        float u0, float v0, float u1, float v1, RColor color)
    {
        // Corners: top left, bottom left, bottom right, top right (counter-clockwise on screen).
        float ax = ew * c, ay = ew * s, bx = -eh * s, by = eh * c;
        if (transformed)
        {
            if (!transformRead) ReadTransform();
            center = Vector2.Transform(center, transform);
            var a = Vector2.TransformNormal(new Vector2(ax, ay), transform);
            var b = Vector2.TransformNormal(new Vector2(bx, by), transform);
            (ax, ay, bx, by) = (a.X, a.Y, b.X, b.Y);
        }
        uint rgba = color.R | (uint)color.G << 8 | (uint)color.B << 16 | (uint)color.A << 24;
        var program = code >= KindStep || !PicturesValid ? Program.Shapes
            : rgba == uint.MaxValue && PlainValid ? Program.PlainPictures : Program.Pictures;
        if (quads == MaxQuads || runCount == MaxRuns && !Continues(texture, program)) Flush();
        else if (HandOnEvery > 0 && quads >= HandOnEvery) HandOn();
        if (Continues(texture, program)) runs[runCount - 1].Count++;
        else runs[runCount++] = new Run { First = quads, Count = 1, Texture = texture, Program = program };
        ref var q = ref vertices[quads * 4];
        q = new Vertex { X = center.X - ax - bx, Y = center.Y - ay - by, Code = code, U = u0, V = v0, Color = rgba };
        Unsafe.Add(ref q, 1) = new Vertex { X = center.X - ax + bx, Y = center.Y - ay + by, Code = code, U = u0, V = v1, Color = rgba };
        Unsafe.Add(ref q, 2) = new Vertex { X = center.X + ax + bx, Y = center.Y + ay + by, Code = code, U = u1, V = v1, Color = rgba };
        Unsafe.Add(ref q, 3) = new Vertex { X = center.X + ax - bx, Y = center.Y + ay - by, Code = code, U = u1, V = v0, Color = rgba };
        quads++;
    }

    // What is queued drawn, and the GL told to start on it (the swap is too far off to wait for).
    private void HandOn()
    {
        Flush();
        Gl.Flush();
    }

    // Whether a quad of the texture and program goes on in the last run.
    private bool Continues(uint texture, Program program)
    {
        if (runCount == 0) return false;
        ref readonly var last = ref runs[runCount - 1];
        return last.Texture == texture && last.Program == program;
    }

    // raylib's current transform as it moves a vertex: x' = m0 x + m4 y + m12, y' = m1 x + m5 y + m13.
    private void ReadTransform()
    {
        var m = Rlgl.GetMatrixTransform();
        transform = new Matrix3x2(m.M11, m.M21, m.M12, m.M22, m.M14, m.M24);
        transformRead = true;
    }

    public void Dispose()
    {
        if (Valid)
        {
            for (int b = 0; b < Buffers; b++)
            {
                Rlgl.UnloadVertexArray(arrays[b]);
                Rlgl.UnloadVertexBuffer(buffers[b]);
            }
            Rlgl.UnloadVertexBuffer(elements);
            Raylib.UnloadShader(shader);
        }
        if (Made(pictures)) Raylib.UnloadShader(pictures);
        if (Made(plainPictures)) Raylib.UnloadShader(plainPictures);
        if (Made(points)) Raylib.UnloadShader(points);
    }
}
