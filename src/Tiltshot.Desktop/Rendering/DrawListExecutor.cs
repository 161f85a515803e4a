using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using Color = Tiltshot.Engine.Color;
using RColor = Raylib_cs.Color;
using Texture = Tiltshot.Engine.Texture;

namespace Tiltshot.Desktop;

/// <summary>
/// Walks the engine's draw list into the framebuffer being drawn: views become clips and
/// clears, shapes and pictures go through the shape batch (<see cref="ShapeBatch"/>, or raylib's
/// own shapes where its shader cannot be made), text through the distance-field font. The
/// caller sets the viewport and projection; the list is drawn over the surface's size, and with
/// a part given only that part, the rest of the picture kept.
/// </summary>
internal sealed class DrawListExecutor(ShapeBatch shapes, SdfFont font, TextureCache textures, DrawItemBounds bounds,
    FrameChanges changes, Log log)
{
    /// <summary>Inner pixels of a large box need no distance: least side (pixels) worth the split.</summary>
    private const float SplitSide = 48f;

    private readonly TextLayout layout = new();
    private bool reportedFault;
    private int matrixDepth;

    // The surface being drawn: engine screen size, one target pixel per screen pixel.
    private Vector2 surface;
    // Where the surface lands in the framebuffer being drawn (pixels, top-left origin), and that
    // framebuffer's height.
    private Rectangle output;
    private int framebufferHeight;
    // The scissor in force (target pixels): a view's clip within the frame's, either one alone, or none.
    private Rectangle? clip;
    // The view's own clip, and the part of the frame being drawn again (null: all of it).
    private Rectangle? viewClip, frameClip;

    /// <summary>
    /// The list into the current framebuffer, whose viewport and projection are set: the surface
    /// (engine screen pixels) covers the target rectangle (pixels, top-left origin) of a
    /// framebuffer that many pixels high. With a part (target pixels), only that part is drawn.
    /// A fault is logged once and the kept picture forgotten; the drawing modes are left either way.
    /// </summary>
    public void DrawFrame(DrawList list, Vector2 surfaceSize, Rectangle target, int height, Rectangle? only = null)
    {
        surface = surfaceSize;
        output = target;
        framebufferHeight = height;
        shapes.Surface = surfaceSize;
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

    internal static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    // Colour channels blend as usual; the target's alpha stays opaque, so copying it later never darkens.
    private static void BeginSceneBlend()
    {
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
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

    private void Execute(DrawList frame)
    {
        var items = frame.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            // Redrawing a part: what lies outside it would be cut away anyway.
            if (frameClip is { } part && it.Kind is not (DrawItemKind.View or DrawItemKind.EndView) && !Overlap(bounds.Of(in it), part))
                continue;
            switch (it.Kind)
            {
                case DrawItemKind.View: BeginView(in it); break;
                case DrawItemKind.EndView: EndView(); break;
                case DrawItemKind.Shape:
                    DrawShape(it.Shape, it.Center, it.Size.X, it.Size.Y, it.Rotation, ToRaylib(it.Color), it.CornerRadius, it.RingWidth, it.Texture);
                    break;
                case DrawItemKind.WorldText: DrawWorldText(in it); break;
                case DrawItemKind.UIText: DrawUIText(in it); break;
                case DrawItemKind.Line: DrawLine(it.Center, it.End, it.Size.X, ToRaylib(it.Color)); break;
            }
        }
        EndView();
    }

    // ---- views and clips ----------------------------------------------------------------

    // A camera's viewport: clipped unless it covers the surface, filled with its background if it clears.
    private void BeginView(in DrawItem view)
    {
        EndView();
        float tx = view.Center.X - view.Size.X * 0.5f, ty = view.Center.Y - view.Size.Y * 0.5f;
        float tw = view.Size.X, th = view.Size.Y;
        bool full = tx <= 0 && ty <= 0 && tw >= surface.X && th >= surface.Y;
        if (!full) BeginClip(new Rectangle(tx, ty, tw, th));
        if (view.Clear) Fill(new Rectangle(tx, ty, tw, th), ToRaylib(view.Color));
    }

    private void EndView() => EndClip();

    /// <summary>Limits drawing to a rectangle of target pixels (top-left origin), within the frame's part, until <see cref="EndClip"/>.</summary>
    private void BeginClip(Rectangle r)
    {
        Flush();
        viewClip = r;
        var c = frameClip is { } f ? Intersect(r, f) : r;
        clip = c;
        ApplyClip(c);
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

    private void ApplyClip(Rectangle r)
    {
        // GL's scissor box is in framebuffer pixels from the bottom left.
        float kx = output.Width / surface.X, ky = output.Height / surface.Y;
        int x0 = (int)MathF.Round(output.X + r.X * kx), x1 = (int)MathF.Round(output.X + (r.X + r.Width) * kx);
        int y0 = (int)MathF.Round(output.Y + r.Y * ky), y1 = (int)MathF.Round(output.Y + (r.Y + r.Height) * ky);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, framebufferHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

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

    // ---- shapes -------------------------------------------------------------------------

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

    /// <summary>A shape centred at a target point, w × h pixels (negative mirrors a picture), turned counter-clockwise by degrees.</summary>
    private void DrawShape(SpriteShape shape, Vector2 center, float w, float h, float degrees, RColor color,
        float cornerRadius, float ringWidth, Texture? texture)
    {
        if (!shapes.Valid)
        {
            var gpu = shape == SpriteShape.Texture && texture != null ? textures.Upload(texture) : default;
            Push();
            Rlgl.Translatef(center.X, center.Y, 0);
            if (degrees != 0) Rlgl.Rotatef(-degrees, 0, 0, 1);
            HardShapes.Draw(shape, w, h, color, cornerRadius, ringWidth, texture, gpu);
            Pop();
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
        Texture2D? picture = shape == SpriteShape.Texture && texture != null ? textures.PictureFor(texture, w, h) : null;
        shapes.Clip = clip;
        shapes.Shape(shape, center, w, h, degrees, color, cornerRadius, ringWidth, picture);
    }

    private static bool OnPixel(float v) => MathF.Abs(v - MathF.Round(v)) < 1f / 64f;

    // A large upright box is mostly inner pixels, every one fully covered: those go as a flat
    // quad (a clear when opaque) and only the band along the edge through the distance shader.
    // Software GL pays per pixel for the shader, and the menu's backdrop and the playfield are
    // each most of the window. Only where target pixels are the framebuffer's, so the inner
    // rectangle lies on whole pixels.
    private bool DrawSplitBox(Vector2 center, float hw, float hh, RColor color)
    {
        if (output.Width != surface.X || output.Height != surface.Y) return false;
        var within = new Rectangle(0, 0, surface.X, surface.Y);
        // The view's clip, not the frame's part: the box splits as when drawn whole, so its pixels are the same.
        if (viewClip is { } c)
        {
            float cx0 = MathF.Max(c.X, 0f), cy0 = MathF.Max(c.Y, 0f);
            within = new Rectangle(cx0, cy0, MathF.Min(c.X + c.Width, surface.X) - cx0, MathF.Min(c.Y + c.Height, surface.Y) - cy0);
        }
        Span<Rectangle> parts = stackalloc Rectangle[5];
        if (!SplitBox(center, hw, hh, within, parts)) return false;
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

    // ---- text ---------------------------------------------------------------------------

    private void DrawWorldText(in DrawItem label)
    {
        float sizePx = label.FontSize;
        if (sizePx < 0.5f || !font.Ready) return;
        Vector2 at = label.Center;
        float rot = label.Rotation;
        string text = label.Text!;
        layout.Layout(font, text, sizePx, float.PositiveInfinity);
        float blockHeight = layout.BlockHeight(sizePx);
        Push();
        Rlgl.Translatef(at.X, at.Y, 0);
        if (rot != 0) Rlgl.Rotatef(-rot, 0, 0, 1);
        var tint = ToRaylib(label.Color);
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

    private void DrawUIText(in DrawItem txt)
    {
        if (!font.Ready) return;
        Vector2 center = txt.Center, box = txt.Size;
        float sizePx = txt.FontSize;
        if (sizePx < 0.5f) return;
        string text = txt.Text!;
        layout.Layout(font, text, sizePx, txt.WordWrap ? box.X + 0.5f : float.PositiveInfinity);
        float blockHeight = layout.BlockHeight(sizePx);
        float left = center.X - box.X * 0.5f, right = center.X + box.X * 0.5f;
        float top = txt.VerticalAlignment switch
        {
            VerticalAlignment.Top => center.Y - box.Y * 0.5f,
            VerticalAlignment.Bottom => center.Y + box.Y * 0.5f - blockHeight,
            _ => center.Y - blockHeight * 0.5f,
        };
        var tint = ToRaylib(txt.Color);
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
}
