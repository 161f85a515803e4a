using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using Color = Tiltshot.Engine.Color;
using RColor = Raylib_cs.Color;
using Texture = Tiltshot.Engine.Texture;

namespace Tiltshot.Desktop;

/// <summary>
/// Executes the engine's draw list with Raylib: what is drawn and in which order is the list's
/// (<see cref="DrawList"/>); here each item becomes shapes, pictures and glyphs. The frame is
/// drawn at twice its size and halved, which smooths every edge, into the "screen": a picture of
/// the engine's screen size that the window shows in its letterbox and that captures read back.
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

    private RenderTexture2D big, screen;
    private int supersample = 1;
    private Vector2 size;
    private bool drawnOnce;
    private bool reportedFault;
    private int matrixDepth;
    private bool scissoring;

    // The surface being drawn: engine screen size and target pixels per screen pixel.
    private Vector2 surface;
    private float scale;

    private readonly Log log;

    public RaylibRenderer(string fontPath, Vector2 screenSize, Log log)
    {
        this.log = log;
        Resize(screenSize);
        // One distance-field atlas serves every size; made about as tall as large text is drawn.
        int baseSize = Math.Clamp((int)(screenSize.Y * supersample / 24f), 32, 96);
        font = new SdfFont(fontPath, baseSize, log);
    }

    /// <summary>The engine screen's size in pixels; the drawing targets follow it.</summary>
    public void Resize(Vector2 screenSize)
    {
        var s = new Vector2(MathF.Max(1, MathF.Round(screenSize.X)), MathF.Max(1, MathF.Round(screenSize.Y)));
        if (s == size && Raylib.IsRenderTextureValid(screen)) return;
        UnloadTargets();
        size = s;
        int w = (int)s.X, h = (int)s.Y;
        supersample = w * 2 <= MaxTextureSide && h * 2 <= MaxTextureSide ? 2 : 1;
        screen = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);
        if (supersample > 1)
        {
            big = Raylib.LoadRenderTexture(w * supersample, h * supersample);
            Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        }
        drawnOnce = false;
    }

    private void UnloadTargets()
    {
        if (Raylib.IsRenderTextureValid(big)) Raylib.UnloadRenderTexture(big);
        if (Raylib.IsRenderTextureValid(screen)) Raylib.UnloadRenderTexture(screen);
        big = default;
        screen = default;
    }

    // ---- the frame ----------------------------------------------------------------------

    public void Render(DrawList frame)
    {
        surface = size;
        scale = supersample;
        try
        {
            Raylib.BeginTextureMode(supersample > 1 ? big : screen);
            Raylib.ClearBackground(RColor.Black);
            BeginSceneBlend();
            Execute(frame);
        }
        catch (Exception e)
        {
            // Reported once: a fault that repeats every frame would flood the log.
            if (log.FirstTime(ref reportedFault)) log.Error($"Drawing the frame failed (reported once): {e}");
        }
        finally
        {
            EndDrawingState();
        }
        if (supersample > 1) Halve(big, screen);
        drawnOnce = true;
    }

    // Leaves every drawing mode, whatever a fault interrupted.
    private void EndDrawingState()
    {
        while (matrixDepth > 0) Pop();
        scissoring = false;
        Raylib.EndShaderMode();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void Push()
    {
        Rlgl.PushMatrix();
        matrixDepth++;
    }

    private void Pop()
    {
        Rlgl.PopMatrix();
        matrixDepth--;
    }

    /// <summary>Shows the screen picture in a rectangle of the window (inside BeginDrawing).</summary>
    public void DrawScreen(Rectangle dest)
    {
        if (!Raylib.IsRenderTextureValid(screen)) return;
        var src = new Rectangle(0, 0, screen.Texture.Width, -screen.Texture.Height);
        Raylib.DrawTexturePro(screen.Texture, src, dest, Vector2.Zero, 0f, RColor.White);
    }

    /// <summary>The last drawn frame as RGB; null before the first frame.</summary>
    public CapturedImage? CaptureScreen() => drawnOnce ? Read(screen) : null;

    /// <summary>What the camera sees (world only, as a camera renders), drawn into a picture of the size.</summary>
    public CapturedImage? RenderCamera(Runtime runtime, Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxTextureSide || height > MaxTextureSide)
        {
            log.Error($"A camera picture of {width} × {height} pixels cannot be made.");
            return null;
        }
        int ss = width * 2 <= MaxTextureSide && height * 2 <= MaxTextureSide ? 2 : 1;
        var small = Raylib.LoadRenderTexture(width, height);
        var large = ss > 1 ? Raylib.LoadRenderTexture(width * ss, height * ss) : small;
        try
        {
            if (!Raylib.IsRenderTextureValid(small) || !Raylib.IsRenderTextureValid(large))
            {
                log.Error($"An off-screen picture of {width} × {height} pixels cannot be made.");
                return null;
            }
            Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
            surface = new Vector2(width, height);
            scale = ss;
            cameraList.BuildCamera(runtime, camera, surface);
            try
            {
                Raylib.BeginTextureMode(large);
                Raylib.ClearBackground(RColor.Black);
                BeginSceneBlend();
                Execute(cameraList);
            }
            finally
            {
                EndDrawingState();
            }
            if (ss > 1) Halve(large, small);
            return Read(small);
        }
        finally
        {
            if (ss > 1 && Raylib.IsRenderTextureValid(large)) Raylib.UnloadRenderTexture(large);
            if (Raylib.IsRenderTextureValid(small)) Raylib.UnloadRenderTexture(small);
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

    // Bilinear sampling at the centre of every 2 × 2 block averages it.
    private static void Halve(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        var src = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, src, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndTextureMode();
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
                case DrawItemKind.Line:
                    Raylib.DrawLineEx(it.Center * scale, it.End * scale, it.Size.X * scale, ToRaylib(it.Color, 1f));
                    break;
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
        if (!full)
        {
            Raylib.BeginScissorMode((int)MathF.Round(tx), (int)MathF.Round(ty), (int)MathF.Round(tw), (int)MathF.Round(th));
            scissoring = true;
        }
        if (view.Clear) Raylib.DrawRectangleRec(new Rectangle(tx, ty, tw, th), ToRaylib(view.Color, 1f));
    }

    private void EndView()
    {
        if (!scissoring) return;
        Raylib.EndScissorMode();
        scissoring = false;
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
        font.Begin();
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
        font.End();
        Pop();
    }

    private float BlockHeight(float sizePx) => sizePx + (layout.LineCount - 1) * sizePx * TextLayout.LineSpacing;

    // ---- shapes -------------------------------------------------------------------------

    /// <summary>A shape centred at a target point, w × h pixels (negative mirrors a picture), turned counter-clockwise by degrees.</summary>
    private void DrawShape(SpriteShape shape, Vector2 center, float w, float h, float degrees, RColor color,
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

    private Texture2D Upload(Texture texture)
    {
        if (textures.TryGetValue(texture, out var cached) && cached.version == texture.Version) return cached.gpu;
        fixed (byte* p = texture.Pixels)
        {
            if (cached.gpu.Id != 0 && cached.gpu.Width == texture.Width && cached.gpu.Height == texture.Height)
            {
                Raylib.UpdateTexture(cached.gpu, p);
                textures[texture] = (cached.gpu, texture.Version);
                return cached.gpu;
            }
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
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
        font.Begin();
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
        font.End();
    }

    private static RColor ToRaylib(Color c, float alpha) => new(
        ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.gpu);
        textures.Clear();
        font.Dispose();
        UnloadTargets();
    }
}
