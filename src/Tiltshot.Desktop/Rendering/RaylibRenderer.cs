using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiltshot.Engine;
using Color = Tiltshot.Engine.Color;
using RColor = Raylib_cs.Color;
using Texture = Tiltshot.Engine.Texture;

namespace Tiltshot.Desktop;

/// <summary>
/// Executes the engine's draw list with Raylib: what is drawn and in which order is the list's
/// (<see cref="DrawList"/>); here each item becomes shapes, pictures and glyphs. The frame is drawn
/// straight into the window, in its letterbox area, every shape through one batch
/// (<see cref="ShapeBatch"/>) that smooths its edges; a capture draws the last frame's list again
/// into a picture of the engine's screen size. Under software GL, where every pixel drawn costs,
/// the window keeps its picture between frames and a frame draws again only the area its
/// changes cover (<see cref="FrameChanges"/>).
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>Largest side of an off-screen picture the renderer makes (recorded screens are held to it).</summary>
    private const int MaxTextureSide = SessionRecording.MaxScreenSide;

    private readonly SdfFont font;
    private readonly TextLayout layout = new();
    private readonly Dictionary<Texture, (Texture2D gpu, int version)> textures = new();
    // One camera's picture, made on request, apart from the frame's list.
    private readonly DrawList cameraList = new();

    private readonly ShapeBatch shapes;
    private Vector2 size;
    private DrawList? drawn;
    private bool framePending;
    private bool reportedFault;
    private int matrixDepth;

    // The surface being drawn: engine screen size and target pixels per screen pixel.
    private Vector2 surface;
    private float scale = 1f;
    // Where the surface lands in the framebuffer being drawn (pixels, top-left origin), and that
    // framebuffer's height; a clip rectangle in target pixels, when one is set.
    private Rectangle output;
    private int framebufferHeight;
    // The scissor in force (target pixels): a view's clip within the frame's, either one alone, or none.
    private Rectangle? clip;
    // The view's own clip, and the part of the frame being drawn again (null: all of it).
    private Rectangle? viewClip, frameClip;

    // Whether the window keeps its back buffer from one frame to the next; if not, every frame is drawn whole.
    private readonly bool keepsPicture;
    private readonly FrameChanges changes = new();
    private readonly ItemBounds boundsOf;
    // What the kept picture was drawn for: a change of any of these draws the next frame whole.
    private Rectangle keptArea;
    private int keptWidth, keptHeight;
    private Vector2 keptSize;
    private bool keptFontReady;

    private readonly Log log;

    public RaylibRenderer(string fontPath, Vector2 screenSize, Log log)
    {
        this.log = log;
        Resize(screenSize);
        shapes = new ShapeBatch(log);
        // One distance-field atlas serves every size; made about as tall as large text is drawn.
        int baseSize = Math.Clamp((int)(screenSize.Y / 12f), 32, 96);
        font = new SdfFont(fontPath, baseSize, shapes);
        boundsOf = BoundsOf;
        keepsPicture = KeepsBackBuffer(out string? renderer);
        // Telling the GL costs about a tenth of a millisecond: only large parts are worth it.
        if (renderer != null && OpenGlInfo.IsSoftware(renderer)) shapes.HandOnEvery = 2048;
        if (keepsPicture) log.Detail($"Software OpenGL ({renderer}): the window keeps its picture, and each frame draws again only what changed.");
    }

    /// <summary>
    /// Whether the window's back buffer still holds the last frame after the swap. Mesa's
    /// software renderers show a frame by copying it into the window and leave it as it was;
    /// OpenGL promises nothing, and a graphics card's driver flips buffers, so it is tried once:
    /// a colour (black to the eye) shown, then read back. Only software renderers are tried: a
    /// card's driver may keep it on one swap and not on the next. A window resized as it opens
    /// (to its remembered size) gets a new buffer on the first swap after: then it is tried again.
    /// </summary>
    private static bool KeepsBackBuffer(out string? renderer)
    {
        renderer = OpenGlInfo.Renderer();
        if (renderer == null || !OpenGlInfo.IsSoftware(renderer)) return false;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(3, 5, 7, 255));
            Raylib.EndDrawing();
            Raylib.BeginDrawing();
            uint? seen = OpenGlInfo.ReadPixel(0, 0);
            Raylib.ClearBackground(RColor.Black);
            Raylib.EndDrawing();
            if (seen == null) return false;
            if (seen == (3u | 5u << 8 | 7u << 16 | 255u << 24)) return true;
        }
        return false;
    }

    /// <summary>Something else drew into the window: the next frame is drawn whole.</summary>
    public void RedrawAll() => changes.Forget();

    /// <summary>Whether text is drawn yet (its atlas is made in the background at the start).</summary>
    public bool FontReady => font.Ready;

    /// <summary>The playfield area of the window (framebuffer pixels), where the frame is drawn.</summary>
    public Rectangle WindowArea { get; set; }

    /// <summary>The engine screen's size in pixels, drawn scaled into the window's area when the two differ.</summary>
    public void Resize(Vector2 screenSize)
    {
        size = new Vector2(MathF.Max(1, MathF.Round(screenSize.X)), MathF.Max(1, MathF.Round(screenSize.Y)));
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>Draws the frame into the window (black around the playfield area); <see cref="FinishFrame"/> shows it.</summary>
    public void Render(DrawList frame)
    {
        drawn = frame;
        if (!framePending)
        {
            Raylib.BeginDrawing();
            framePending = true;
        }
        // Depth is never used: clearing it too would double what a clear costs in software.
        Rlgl.DisableDepthMask();
        var area = WindowArea;
        if (area.Width < 1 || area.Height < 1) area = new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        Rectangle? only = null;
        if (keepsPicture)
        {
            if (!Keeps(area, fbw, fbh)) changes.Forget();
            var change = changes.Compare(frame.Items, boundsOf, out var changed);
            if (change == FrameChange.None) return;
            changes.Keep(frame.Items);
            (keptArea, keptWidth, keptHeight, keptSize, keptFontReady) = (area, fbw, fbh, size, font.Ready);
            if (change == FrameChange.Area) only = Redrawn(changed, area);
            if (only is { } grown) only = WholePictures(grown, frame.Items);
            // Changes off the screen only.
            if (only is { } o && (o.Width <= 0f || o.Height <= 0f)) return;
        }
        if (only == null) Raylib.ClearBackground(RColor.Black);
        // The playfield's pixels only: the area, in GL's bottom-left origin.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)area.X, fbh - (int)(area.Y + area.Height), (int)area.Width, (int)area.Height);
        SetProjection(size.X, size.Y);
        DrawFrame(frame, area, fbh, only);
        // Back to the whole window, as raylib expects it.
        Rlgl.Viewport(0, 0, fbw, fbh);
        SetProjection(fbw, fbh);
    }

    /// <summary>Shows the frame drawn by <see cref="Render"/> (a black one if nothing was drawn): the swap.</summary>
    public void FinishFrame()
    {
        if (!framePending)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            changes.Forget();
        }
        framePending = false;
        Raylib.EndDrawing();
    }

    // Whether the kept picture was drawn for this window, area, screen and text.
    private bool Keeps(Rectangle area, int fbw, int fbh) =>
        area.X == keptArea.X && area.Y == keptArea.Y && area.Width == keptArea.Width && area.Height == keptArea.Height
        && fbw == keptWidth && fbh == keptHeight && size == keptSize && font.Ready == keptFontReady;

    /// <summary>
    /// The changed area (screen pixels) grown to whole pixels and a margin that covers the
    /// rounding of the framebuffer's pixels when the screen is drawn scaled; cut to the screen.
    /// </summary>
    private Rectangle Redrawn(Rectangle changed, Rectangle area)
    {
        float margin = 2f * MathF.Max(1f, size.X / area.Width);
        float x0 = MathF.Floor(MathF.Max(0f, changed.X - margin)), y0 = MathF.Floor(MathF.Max(0f, changed.Y - margin));
        float x1 = MathF.Ceiling(MathF.Min(size.X, changed.X + changed.Width + margin));
        float y1 = MathF.Ceiling(MathF.Min(size.Y, changed.Y + changed.Height + margin));
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // Whether the item may go as a point: a small untinted upright square picture read from a
    // smaller copy of itself (a superset of what the batch draws as points; more only draws more).
    private bool MayGoAsPoint(in DrawItem it)
    {
        if (it.Kind != DrawItemKind.Shape || it.Shape != SpriteShape.Texture || it.Texture is not { } t || it.Rotation != 0f
            || it.Size.X != it.Size.Y || it.Size.X <= 0f || it.Size.X * scale > shapes.LargestPoint) return false;
        if (ToRaylib(it.Color, 1f) is not { R: 255, G: 255, B: 255, A: 255 }) return false;
        int levels = 1 + (int)MathF.Log2(Math.Max(1, Math.Max(t.Width, t.Height)));
        return NearestLevel(Math.Max(t.Width, t.Height) / (it.Size.X * scale), levels) > 0;
    }

    /// <summary>
    /// The part grown until no upright square picture lies across its edge: such a picture may go
    /// as a point (<see cref="ShapeBatch"/>), and software GL places a clipped point's picture a
    /// little differently from a whole one, so a part drawn again must hold each one whole or not
    /// at all. Growing only draws more again; after a few rounds it is the whole screen.
    /// </summary>
    private Rectangle WholePictures(Rectangle part, ReadOnlySpan<DrawItem> items)
    {
        for (int round = 0; round < 8; round++)
        {
            bool grew = false;
            foreach (ref readonly var it in items)
            {
                if (!MayGoAsPoint(in it)) continue;
                float half = it.Size.X * 0.5f;
                float x0 = it.Center.X - half, y0 = it.Center.Y - half, x1 = it.Center.X + half, y1 = it.Center.Y + half;
                bool touches = x1 > part.X && x0 < part.X + part.Width && y1 > part.Y && y0 < part.Y + part.Height;
                bool inside = x0 >= part.X && y0 >= part.Y && x1 <= part.X + part.Width && y1 <= part.Y + part.Height;
                if (!touches || inside) continue;
                float px0 = MathF.Max(0f, MathF.Floor(MathF.Min(part.X, x0))), py0 = MathF.Max(0f, MathF.Floor(MathF.Min(part.Y, y0)));
                float px1 = MathF.Min(size.X, MathF.Ceiling(MathF.Max(part.X + part.Width, x1)));
                float py1 = MathF.Min(size.Y, MathF.Ceiling(MathF.Max(part.Y + part.Height, y1)));
                var next = new Rectangle(px0, py0, px1 - px0, py1 - py0);
                if (next.X == part.X && next.Y == part.Y && next.Width == part.Width && next.Height == part.Height) continue;
                part = next;
                grew = true;
            }
            if (!grew) return part;
        }
        return new Rectangle(0, 0, size.X, size.Y);
    }

    private static void SetProjection(float width, float height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // The scene into the current framebuffer, whose viewport and projection are set: the surface
    // covers the target rectangle (pixels, top-left origin) of a framebuffer that many pixels high.
    // With a part (target pixels), only that part is drawn, the rest of the picture kept.
    private void DrawFrame(DrawList list, Rectangle target, int height, Rectangle? only = null)
    {
        surface = size;
        scale = 1f;
        output = target;
        framebufferHeight = height;
        shapes.Surface = size;
        try
        {
            if (only is { } part)
            {
                frameClip = clip = part;
                ApplyClip(part);
                Rlgl.ClearColor(0, 0, 0, 255);
                Rlgl.ClearScreenBuffers();
            }
            BeginSceneBlend();
            shapes.Begin();
            Execute(list);
        }
        catch (Exception e)
        {
            changes.Forget();
            // Reported once: a fault that repeats every frame would flood the log.
            if (log.FirstTime(ref reportedFault)) log.Error($"Drawing the frame failed (reported once): {e}");
        }
        finally
        {
            EndDrawingState();
        }
    }

    // Leaves every drawing mode, whatever a fault interrupted.
    private void EndDrawingState()
    {
        while (matrixDepth > 0) Pop();
        shapes.End();
        EndClip();
        if (frameClip != null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            frameClip = clip = null;
        }
        Raylib.EndBlendMode();
    }

    /// <summary>Limits drawing to a rectangle of target pixels (top-left origin), within the frame's part, until <see cref="EndClip"/>.</summary>
    private void BeginClip(Rectangle r)
    {
        Flush();
        viewClip = r;
        var c = frameClip is { } f ? Intersect(r, f) : r;
        clip = c;
        ApplyClip(c);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void ApplyClip(Rectangle r)
    {
        // GL's scissor box is in framebuffer pixels from the bottom left.
        float kx = output.Width / (surface.X * scale), ky = output.Height / (surface.Y * scale);
        int x0 = (int)MathF.Round(output.X + r.X * kx), x1 = (int)MathF.Round(output.X + (r.X + r.Width) * kx);
        int y0 = (int)MathF.Round(output.Y + r.Y * ky), y1 = (int)MathF.Round(output.Y + (r.Y + r.Height) * ky);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, framebufferHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // Back to the frame's part, or to no scissor.
    private void EndClip()
    {
        if (viewClip == null) return;
        Flush();
        viewClip = null;
        clip = frameClip;
        if (clip is { } c) ApplyClip(c);
        else Rlgl.DisableScissorTest();
    }

    /// <summary>Fills a rectangle of target pixels with an opaque colour (a clear: nothing is shaded).</summary>
    private void Fill(Rectangle r, RColor color)
    {
        if (clip is { } limit)
        {
            float x0 = MathF.Max(r.X, limit.X), y0 = MathF.Max(r.Y, limit.Y);
            float x1 = MathF.Min(r.X + r.Width, limit.X + limit.Width), y1 = MathF.Min(r.Y + r.Height, limit.Y + limit.Height);
            if (x1 <= x0 || y1 <= y0) return;
            r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        Flush();
        ApplyClip(r);
        Rlgl.ClearColor(color.R, color.G, color.B, 255);
        Rlgl.ClearScreenBuffers();
        if (clip is { } c) ApplyClip(c);
        else Rlgl.DisableScissorTest();
    }

    // What is queued is drawn before a clear or a clip changes what lies under it.
    private void Flush()
    {
        shapes.Flush();
        Rlgl.DrawRenderBatchActive();
    }

    private void Push()
    {
        Rlgl.PushMatrix();
        matrixDepth++;
        shapes.Transformed = true;
    }

    private void Pop()
    {
        Rlgl.PopMatrix();
        matrixDepth--;
        shapes.Transformed = matrixDepth > 0;
    }

    /// <summary>The last frame's list drawn again, as RGB at the engine screen's size; null before the first frame.</summary>
    public CapturedImage? CaptureScreen() => drawn == null ? null : Picture(drawn, (int)size.X, (int)size.Y);

    /// <summary>What the camera sees (world only, as a camera renders), drawn into a picture of the size.</summary>
    public CapturedImage? RenderCamera(Runtime runtime, Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxTextureSide || height > MaxTextureSide)
        {
            log.Error($"A camera picture of {width} × {height} pixels cannot be made.");
            return null;
        }
        cameraList.BuildCamera(runtime, camera, new Vector2(width, height));
        return Picture(cameraList, width, height);
    }

    // A list drawn into an off-screen picture and read back.
    private CapturedImage? Picture(DrawList list, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxTextureSide || height > MaxTextureSide)
        {
            log.Error($"A picture of {width} × {height} pixels cannot be made.");
            return null;
        }
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            if (!Raylib.IsRenderTextureValid(target))
            {
                log.Error($"An off-screen picture of {width} × {height} pixels cannot be made.");
                return null;
            }
            var screenSize = size;
            size = new Vector2(width, height);
            try
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(RColor.Black);
                DrawFrame(list, new Rectangle(0, 0, width, height), height);
            }
            finally
            {
                size = screenSize;
                Raylib.EndTextureMode();
            }
            return Read(target);
        }
        finally
        {
            if (Raylib.IsRenderTextureValid(target)) Raylib.UnloadRenderTexture(target);
        }
    }

    // Colour channels blend as usual; the target's alpha stays opaque, so copying it later never darkens.
    private static void BeginSceneBlend()
    {
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
    }

    private static CapturedImage? Read(RenderTexture2D target)
    {
        if (!Raylib.IsRenderTextureValid(target)) return null;
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            int w = img.Width, h = img.Height;
            var rgb = new byte[w * h * 3];
            byte* src = (byte*)img.Data;
            // Render targets are stored bottom row first.
            for (int y = 0; y < h; y++)
            {
                byte* row = src + (long)(h - 1 - y) * w * 4;
                int d = y * w * 3;
                for (int x = 0; x < w; x++, d += 3)
                {
                    rgb[d] = row[x * 4];
                    rgb[d + 1] = row[x * 4 + 1];
                    rgb[d + 2] = row[x * 4 + 2];
                }
            }
            return new CapturedImage(w, h, 3, rgb);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // ---- the list ------------------------------------------------------------------------

    private void Execute(DrawList frame)
    {
        var items = frame.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            // Redrawing a part: what lies outside it would be cut away anyway.
            if (frameClip is { } part && it.Kind is not (DrawItemKind.View or DrawItemKind.EndView) && !Overlap(BoundsOf(in it), part))
                continue;
            switch (it.Kind)
            {
                case DrawItemKind.View: BeginView(in it); break;
                case DrawItemKind.EndView: EndView(); break;
                case DrawItemKind.Shape:
                    DrawShape(it.Shape, it.Center * scale, it.Size.X * scale, it.Size.Y * scale, it.Rotation,
                        ToRaylib(it.Color, 1f), it.CornerRadius, it.RingWidth, it.Texture);
                    break;
                case DrawItemKind.WorldText: DrawWorldText(in it); break;
                case DrawItemKind.UIText: DrawUIText(in it); break;
                case DrawItemKind.Line: DrawLine(it.Center * scale, it.End * scale, it.Size.X * scale, ToRaylib(it.Color, 1f)); break;
            }
        }
        EndView();
    }

    // A camera's viewport: clipped unless it covers the surface, filled with its background if it clears.
    private void BeginView(in DrawItem view)
    {
        EndView();
        float tx = (view.Center.X - view.Size.X * 0.5f) * scale, ty = (view.Center.Y - view.Size.Y * 0.5f) * scale;
        float tw = view.Size.X * scale, th = view.Size.Y * scale;
        bool full = tx <= 0 && ty <= 0 && tw >= surface.X * scale && th >= surface.Y * scale;
        if (!full) BeginClip(new Rectangle(tx, ty, tw, th));
        if (view.Clear) Fill(new Rectangle(tx, ty, tw, th), ToRaylib(view.Color, 1f));
    }

    private void EndView() => EndClip();

    /// <summary>A line of a width between two target points: an upright box turned along it.</summary>
    private void DrawLine(Vector2 from, Vector2 to, float width, RColor color)
    {
        Vector2 d = to - from;
        float length = d.Length();
        if (length <= 0f || width <= 0f) return;
        // Counter-clockwise on the screen, where y grows downwards.
        float degrees = -MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        DrawShape(SpriteShape.Rectangle, (from + to) * 0.5f, length, width, degrees, color, 0f, 0f, null);
    }

    private void DrawWorldText(in DrawItem label)
    {
        float sizePx = label.FontSize * scale;
        if (sizePx < 0.5f || !font.Ready) return;
        Vector2 at = label.Center * scale;
        float rot = label.Rotation;
        string text = label.Text!;
        layout.Layout(font, text, sizePx, float.PositiveInfinity);
        float blockHeight = BlockHeight(sizePx);
        Push();
        Rlgl.Translatef(at.X, at.Y, 0);
        if (rot != 0) Rlgl.Rotatef(-rot, 0, 0, 1);
        var tint = ToRaylib(label.Color, 1f);
        for (int l = 0; l < layout.LineCount; l++)
        {
            float lw = layout.Width(l);
            float x = label.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -lw,
                _ => -lw * 0.5f,
            };
            float y = -blockHeight * 0.5f + l * sizePx * TextLayout.LineSpacing;
            font.DrawLine(text, layout.Start(l), layout.End(l), new Vector2(x, y), sizePx, tint);
        }
        Pop();
    }

    /// <summary>Room past an item's outline that its smoothed edge may reach (target pixels).</summary>
    private const float EdgeRoom = 2f;
    /// <summary>How far past its line box a letter may reach, in line heights (its atlas padding and overhangs).</summary>
    private const float GlyphRoom = 0.6f;

    /// <summary>Where an item can leave pixels (target pixels, drawn at scale 1); empty for views.</summary>
    private Rectangle BoundsOf(in DrawItem it)
    {
        switch (it.Kind)
        {
            case DrawItemKind.Shape:
            {
                float hw = MathF.Abs(it.Size.X) * 0.5f, hh = MathF.Abs(it.Size.Y) * 0.5f, ex = hw, ey = hh;
                if (it.Rotation != 0f)
                {
                    float c = MathF.Abs(MathF.Cos(it.Rotation * Mathf.Deg2Rad)), s = MathF.Abs(MathF.Sin(it.Rotation * Mathf.Deg2Rad));
                    ex = c * hw + s * hh;
                    ey = s * hw + c * hh;
                }
                return Around(it.Center, ex + EdgeRoom, ey + EdgeRoom);
            }
            case DrawItemKind.Line:
            {
                float r = MathF.Abs(it.Size.X) * 0.5f + EdgeRoom;
                var lo = Vector2.Min(it.Center, it.End);
                var hi = Vector2.Max(it.Center, it.End);
                return new Rectangle(lo.X - r, lo.Y - r, hi.X - lo.X + 2 * r, hi.Y - lo.Y + 2 * r);
            }
            case DrawItemKind.UIText:
            {
                if (!font.Ready || it.Text == null || it.FontSize < 0.5f) return default;
                float sizePx = it.FontSize;
                layout.Layout(font, it.Text, sizePx, it.WordWrap ? it.Size.X + 0.5f : float.PositiveInfinity);
                float widest = Widest(), blockHeight = BlockHeight(sizePx);
                float left = it.Center.X - it.Size.X * 0.5f, right = it.Center.X + it.Size.X * 0.5f;
                float top = it.VerticalAlignment switch
                {
                    VerticalAlignment.Top => it.Center.Y - it.Size.Y * 0.5f,
                    VerticalAlignment.Bottom => it.Center.Y + it.Size.Y * 0.5f - blockHeight,
                    _ => it.Center.Y - blockHeight * 0.5f,
                };
                // Every alignment's lines lie within these.
                float x0 = MathF.Min(left, MathF.Min(it.Center.X - widest * 0.5f, right - widest));
                float x1 = MathF.Max(right, MathF.Max(it.Center.X + widest * 0.5f, left + widest));
                float room = sizePx * GlyphRoom + EdgeRoom;
                return new Rectangle(x0 - room, top - room, x1 - x0 + 2 * room, blockHeight + 2 * room);
            }
            case DrawItemKind.WorldText:
            {
                if (!font.Ready || it.Text == null || it.FontSize < 0.5f) return default;
                layout.Layout(font, it.Text, it.FontSize, float.PositiveInfinity);
                // Turned about its anchor: within a circle as far as its farthest corner.
                float r = Widest() + BlockHeight(it.FontSize) + it.FontSize * GlyphRoom + EdgeRoom;
                return Around(it.Center, r, r);
            }
            default:
                return default;
        }
    }

    private static Rectangle Around(Vector2 center, float ex, float ey) => new(center.X - ex, center.Y - ey, 2 * ex, 2 * ey);

    private float Widest()
    {
        float w = 0f;
        for (int l = 0; l < layout.LineCount; l++) w = MathF.Max(w, layout.Width(l));
        return w;
    }

    private float BlockHeight(float sizePx) => sizePx + (layout.LineCount - 1) * sizePx * TextLayout.LineSpacing;

    // ---- shapes -------------------------------------------------------------------------

    /// <summary>A shape centred at a target point, w × h pixels (negative mirrors a picture), turned counter-clockwise by degrees.</summary>
    private void DrawShape(SpriteShape shape, Vector2 center, float w, float h, float degrees, RColor color,
        float cornerRadius, float ringWidth, Texture? texture)
    {
        if (!shapes.Valid)
        {
            DrawHardShape(shape, center, w, h, degrees, color, cornerRadius, ringWidth, texture);
            return;
        }
        // An opaque upright rectangle on whole pixels has no edge to smooth: a clear is exact and costs next to nothing.
        if (color.A == 255 && degrees == 0f && matrixDepth == 0
            && (shape == SpriteShape.Rectangle || (shape == SpriteShape.RoundedRectangle && cornerRadius <= 0f)))
        {
            float x = center.X - MathF.Abs(w) * 0.5f, y = center.Y - MathF.Abs(h) * 0.5f;
            if (OnPixel(x) && OnPixel(y) && OnPixel(MathF.Abs(w)) && OnPixel(MathF.Abs(h)))
            {
                Fill(new Rectangle(MathF.Round(x), MathF.Round(y), MathF.Round(MathF.Abs(w)), MathF.Round(MathF.Abs(h))), color);
                return;
            }
        }
        if (degrees == 0f && matrixDepth == 0 && w > 0f && h > 0f
            && (shape == SpriteShape.Rectangle || (shape == SpriteShape.RoundedRectangle && cornerRadius <= 0f))
            && DrawSplitBox(center, w * 0.5f, h * 0.5f, color))
            return;
        Texture2D? gpu = shape == SpriteShape.Texture && texture != null ? PictureFor(texture, w, h) : null;
        shapes.Clip = clip;
        shapes.Shape(shape, center, w, h, degrees, color, cornerRadius, ringWidth, gpu);
    }

    /// <summary>Inner pixels of a large box need no distance: least side (pixels) worth the split.</summary>
    private const float SplitSide = 48f;

    // A large upright box is mostly inner pixels, every one fully covered: those go as a flat
    // quad (a clear when opaque) and only the band along the edge through the distance shader.
    // Software GL pays per pixel for the shader, and the menu's backdrop and the playfield are
    // each most of the window. Only where target pixels are the framebuffer's, so the inner
    // rectangle lies on whole pixels.
    private bool DrawSplitBox(Vector2 center, float hw, float hh, RColor color)
    {
        if (scale != 1f || output.Width != surface.X || output.Height != surface.Y) return false;
        var bounds = new Rectangle(0, 0, surface.X, surface.Y);
        // The view's clip, not the frame's part: the box splits as when drawn whole, so its pixels are the same.
        if (viewClip is { } c)
        {
            float cx0 = MathF.Max(c.X, 0f), cy0 = MathF.Max(c.Y, 0f);
            bounds = new Rectangle(cx0, cy0, MathF.Min(c.X + c.Width, surface.X) - cx0, MathF.Min(c.Y + c.Height, surface.Y) - cy0);
        }
        Span<Rectangle> parts = stackalloc Rectangle[5];
        if (!SplitBox(center, hw, hh, bounds, parts)) return false;
        // The inner part first: a clear draws what is queued before it, and the band does not
        // touch the inner part, so it joins the quads after it rather than being drawn alone.
        if (color.A == 255) Fill(parts[4], color);
        else shapes.Flat(parts[4], color);
        for (int i = 0; i < 4; i++) shapes.BoxPart(parts[i], center, hw, hh, color);
        return true;
    }

    /// <summary>
    /// An upright box's quad (reaching a pixel past the outline) cut into the band along its edge
    /// (parts 0 to 3) and an inner rectangle on whole pixels within bounds (part 4), whose pixel
    /// centres lie at least 1.5 pixels inside the outline; false when that inner part is too small.
    /// The five tile the quad without overlap, so a translucent box still blends once.
    /// </summary>
    internal static bool SplitBox(Vector2 center, float hw, float hh, Rectangle bounds, Span<Rectangle> parts)
    {
        float left = center.X - hw, top = center.Y - hh, right = center.X + hw, bottom = center.Y + hh;
        float x0 = MathF.Max(MathF.Ceiling(left + 1f), MathF.Ceiling(bounds.X));
        float y0 = MathF.Max(MathF.Ceiling(top + 1f), MathF.Ceiling(bounds.Y));
        float x1 = MathF.Min(MathF.Floor(right - 1f), MathF.Floor(bounds.X + bounds.Width));
        float y1 = MathF.Min(MathF.Floor(bottom - 1f), MathF.Floor(bounds.Y + bounds.Height));
        if (x1 - x0 < SplitSide || y1 - y0 < SplitSide) return false;
        float ol = left - 1f, ot = top - 1f, or = right + 1f, ob = bottom + 1f;
        parts[0] = new Rectangle(ol, ot, or - ol, y0 - ot);
        parts[1] = new Rectangle(ol, y1, or - ol, ob - y1);
        parts[2] = new Rectangle(ol, y0, x0 - ol, y1 - y0);
        parts[3] = new Rectangle(x1, y0, or - x1, y1 - y0);
        parts[4] = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private static bool OnPixel(float v) => MathF.Abs(v - MathF.Round(v)) < 1f / 64f;

    // Without the shader: raylib's own shapes, whose edges are not smoothed.
    private void DrawHardShape(SpriteShape shape, Vector2 center, float w, float h, float degrees, RColor color,
        float cornerRadius, float ringWidth, Texture? texture)
    {
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        Push();
        Rlgl.Translatef(center.X, center.Y, 0);
        if (degrees != 0) Rlgl.Rotatef(-degrees, 0, 0, 1);
        var rect = new Rectangle(-aw * 0.5f, -ah * 0.5f, aw, ah);
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case SpriteShape.RoundedRectangle:
                float roundness = Math.Clamp(cornerRadius * 2f, 0f, 1f);
                if (roundness <= 0f) Raylib.DrawRectangleRec(rect, color);
                else Raylib.DrawRectangleRounded(rect, roundness, Segments(MathF.Min(aw, ah) * roundness * 0.5f) / 4, color);
                break;
            case SpriteShape.Circle:
            case SpriteShape.Ring:
            {
                // An ellipse is a circle stretched across.
                float r = ah * 0.5f;
                if (aw != ah && ah > 0) Rlgl.Scalef(aw / ah, 1f, 1f);
                int n = Segments(MathF.Max(aw, ah) * 0.5f);
                if (shape == SpriteShape.Circle) Raylib.DrawCircleSector(Vector2.Zero, r, 0, 360, n, color);
                else
                {
                    float inner = MathF.Max(0f, r - Math.Clamp(ringWidth, 0f, 0.5f) * 2f * r);
                    Raylib.DrawRing(Vector2.Zero, inner, r, 0, 360, n, color);
                }
                break;
            }
            case SpriteShape.RoundedRing:
                DrawRoundedOutline(rect, Math.Clamp(cornerRadius, 0f, 0.5f) * MathF.Min(aw, ah), Math.Clamp(ringWidth, 0f, 0.5f) * MathF.Min(aw, ah), color);
                break;
            case SpriteShape.Triangle:
                // Pointing up, filling the rectangle.
                Raylib.DrawTriangle(new Vector2(0, -ah * 0.5f), new Vector2(-aw * 0.5f, ah * 0.5f), new Vector2(aw * 0.5f, ah * 0.5f), color);
                break;
            case SpriteShape.Texture:
                if (texture == null) Raylib.DrawRectangleRec(rect, color);
                else
                {
                    var gpu = Upload(texture);
                    var src = new Rectangle(0, 0, w < 0 ? -texture.Width : texture.Width, h < 0 ? -texture.Height : texture.Height);
                    Raylib.DrawTexturePro(gpu, src, rect, Vector2.Zero, 0f, color);
                }
                break;
        }
        Pop();
    }

    /// <summary>A rounded rectangle's outline, thick inwards from its edge: four quarter rings and four straight bands.</summary>
    private static void DrawRoundedOutline(Rectangle rect, float radius, float thick, RColor color)
    {
        if (thick <= 0f) return;
        float r = MathF.Max(radius, thick), inner = r - thick;
        float x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height;
        int n = Math.Max(3, Segments(r) / 4);
        Raylib.DrawRing(new Vector2(x + r, y + r), inner, r, 180, 270, n, color);
        Raylib.DrawRing(new Vector2(x + w - r, y + r), inner, r, 270, 360, n, color);
        Raylib.DrawRing(new Vector2(x + w - r, y + h - r), inner, r, 0, 90, n, color);
        Raylib.DrawRing(new Vector2(x + r, y + h - r), inner, r, 90, 180, n, color);
        if (w > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, thick), color);
            Raylib.DrawRectangleRec(new Rectangle(x + r, y + h - thick, w - 2 * r, thick), color);
        }
        if (h > 2 * r)
        {
            Raylib.DrawRectangleRec(new Rectangle(x, y + r, thick, h - 2 * r), color);
            Raylib.DrawRectangleRec(new Rectangle(x + w - thick, y + r, thick, h - 2 * r), color);
        }
    }

    /// <summary>Segments for a round edge of this radius in pixels, within a quarter pixel of the true curve.</summary>
    private static int Segments(float radius)
    {
        if (radius <= 1f) return 8;
        double theta = 2 * Math.Acos(Math.Max(-1, 1 - 0.25 / radius));
        return Math.Clamp((int)Math.Ceiling(2 * Math.PI / theta), 12, 512);
    }

    // A picture drawn at a fraction of its size reads the smaller copy the filter would pick (the
    // nearest size step), made into a picture of its own with no smaller copies: software GL then
    // samples that one level without working out which, and a volley is a thousand of them.
    private Texture2D PictureFor(Texture texture, float w, float h)
    {
        var full = Upload(texture);
        if (full.Mipmaps <= 1) return full;
        float shrink = MathF.Max(texture.Width / MathF.Max(MathF.Abs(w), 1e-3f), texture.Height / MathF.Max(MathF.Abs(h), 1e-3f));
        int level = NearestLevel(shrink, full.Mipmaps);
        if (level == 0) return full;
        if (texture == lastLevelTexture && level == lastLevel && texture.Version == lastLevelVersion) return lastLevelGpu;
        if (!levels.TryGetValue((texture, level), out var made) || made.version != texture.Version)
        {
            if (made.gpu.Id != 0) Raylib.UnloadTexture(made.gpu);
            made = (MakeLevel(texture, level), texture.Version);
            levels[(texture, level)] = made;
        }
        (lastLevelTexture, lastLevel, lastLevelVersion, lastLevelGpu) = (texture, level, texture.Version, made.gpu);
        return made.gpu;
    }

    // Room made ahead, so a picture first drawn small in play adds no allocation to its frame.
    private readonly Dictionary<(Texture, int), (Texture2D gpu, int version)> levels = new(64);
    private Texture? lastLevelTexture;
    private int lastLevel, lastLevelVersion;
    private Texture2D lastLevelGpu;

    /// <summary>
    /// The size step GL reads for a picture drawn shrink times smaller than it is, with the
    /// nearest-step filter over that many steps: 0 up to half a step, then the step about the size.
    /// </summary>
    internal static int NearestLevel(float shrink, int levels)
    {
        float lod = MathF.Log2(shrink);
        if (!(lod > 0.5f)) return 0;
        return Math.Clamp((int)MathF.Ceiling(lod + 0.5f) - 1, 0, Math.Max(0, levels - 1));
    }

    /// <summary>
    /// RGBA pixels w × h (rows from the top) halved into next, (w / 2) × (h / 2) at least 1 × 1:
    /// each the mean of two by two, rounded, as smaller copies are made.
    /// </summary>
    internal static void Halve(ReadOnlySpan<byte> pixels, int w, int h, Span<byte> next)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    next[o + k] = (byte)((pixels[a + k] + pixels[b + k] + pixels[c + k] + pixels[d + k] + 2) >> 2);
            }
    }

    // The picture halved level times, uploaded with bilinear reading and no copies of its own.
    // The halvings go through native memory: made in play, they add nothing for the collector.
    private static Texture2D MakeLevel(Texture texture, int level)
    {
        int w = texture.Width, h = texture.Height;
        nuint room = (nuint)Math.Max(1, (w / 2) * (h / 2) * 4);
        byte* a = (byte*)NativeMemory.Alloc(room), b = (byte*)NativeMemory.Alloc(room);
        try
        {
            ReadOnlySpan<byte> from = texture.Pixels;
            byte* into = a;
            for (int l = 0; l < level; l++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                Halve(from, w, h, new Span<byte>(into, nw * nh * 4));
                from = new ReadOnlySpan<byte>(into, nw * nh * 4);
                (w, h) = (nw, nh);
                into = into == a ? b : a;
            }
            fixed (byte* p = from)
            {
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                return gpu;
            }
        }
        finally
        {
            NativeMemory.Free(a);
            NativeMemory.Free(b);
        }
    }

    // Pictures are mostly drawn much smaller than they are painted (a ball's 256 pixels across
    // in a few dozen): smaller copies of each, blended between, keep their edges smooth.
    private Texture2D Upload(Texture texture)
    {
        // A volley is a thousand quads of one picture in a row: the last one answers without the table.
        if (texture == lastTexture && texture.Version == lastVersion) return lastGpu;
        var gpu = UploadLooked(texture);
        (lastTexture, lastVersion, lastGpu) = (texture, texture.Version, gpu);
        return gpu;
    }

    private Texture? lastTexture;
    private int lastVersion;
    private Texture2D lastGpu;

    private Texture2D UploadLooked(Texture texture)
    {
        if (textures.TryGetValue(texture, out var cached) && cached.version == texture.Version) return cached.gpu;
        fixed (byte* p = texture.Pixels)
        {
            if (cached.gpu.Id != 0 && cached.gpu.Width == texture.Width && cached.gpu.Height == texture.Height)
            {
                Raylib.UpdateTexture(cached.gpu, p);
                Raylib.GenTextureMipmaps(ref cached.gpu);
                textures[texture] = (cached.gpu, texture.Version);
                return cached.gpu;
            }
            if (cached.gpu.Id != 0) Raylib.UnloadTexture(cached.gpu);
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            textures[texture] = (gpu, texture.Version);
            return gpu;
        }
    }

    // ---- UI -----------------------------------------------------------------------------

    private void DrawUIText(in DrawItem txt)
    {
        if (!font.Ready) return;
        Vector2 center = txt.Center * scale, box = txt.Size * scale;
        float sizePx = txt.FontSize * scale;
        if (sizePx < 0.5f) return;
        string text = txt.Text!;
        layout.Layout(font, text, sizePx, txt.WordWrap ? box.X + 0.5f : float.PositiveInfinity);
        float blockHeight = BlockHeight(sizePx);
        float left = center.X - box.X * 0.5f, right = center.X + box.X * 0.5f;
        float top = txt.VerticalAlignment switch
        {
            VerticalAlignment.Top => center.Y - box.Y * 0.5f,
            VerticalAlignment.Bottom => center.Y + box.Y * 0.5f - blockHeight,
            _ => center.Y - blockHeight * 0.5f,
        };
        var tint = ToRaylib(txt.Color, 1f);
        for (int l = 0; l < layout.LineCount; l++)
        {
            float lw = layout.Width(l);
            float x = txt.Alignment switch
            {
                TextAlignment.Left => left,
                TextAlignment.Right => right - lw,
                _ => center.X - lw * 0.5f,
            };
            float y = top + l * sizePx * TextLayout.LineSpacing;
            font.DrawLine(text, layout.Start(l), layout.End(l), new Vector2(MathF.Round(x), MathF.Round(y)), sizePx, tint);
        }
    }

    private static RColor ToRaylib(Color c, float alpha) => new(
        ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.gpu);
        textures.Clear();
        lastTexture = null;
        foreach (var made in levels.Values) Raylib.UnloadTexture(made.gpu);
        levels.Clear();
        lastLevelTexture = null;
        font.Dispose();
        shapes.Dispose();
    }
}
