using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;

namespace Tiltshot.Desktop;

/// <summary>
/// Executes the engine's draw list with Raylib: what is drawn and in which order is the list's
/// (<see cref="DrawList"/>); here each item becomes shapes, pictures and glyphs
/// (<see cref="DrawListExecutor"/>). The frame is drawn straight into the window, in its
/// letterbox area, every shape through one batch (<see cref="ShapeBatch"/>) that smooths its
/// edges, pictures from the GPU's copies (<see cref="TextureCache"/>); a capture draws the last
/// frame's list again into a picture of the engine's screen size (<see cref="FrameCapture"/>).
/// Under software GL the window keeps its picture between frames and a frame draws again only
/// what changed (<see cref="PartialRedraw"/>).
/// </summary>
internal sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly ShapeBatch shapes;
    private readonly SdfFont font;
    private readonly TextureCache textures = new();
    private readonly FrameChanges changes = new();
    private readonly DrawListExecutor executor;
    private readonly FrameCapture capture;
    // Null where the window does not keep its back buffer from one frame to the next: every frame is drawn whole.
    private readonly PartialRedraw? redraw;

    private Vector2 size;
    private DrawList? drawn;
    private bool framePending;

    public RaylibRenderer(string fontPath, Vector2 screenSize, Log log)
    {
        Resize(screenSize);
        shapes = new ShapeBatch(log);
        // One distance-field atlas serves every size; made about as tall as large text is drawn.
        int baseSize = Math.Clamp((int)(screenSize.Y / 12f), 32, 96);
        font = new SdfFont(fontPath, baseSize, shapes);
        var bounds = new DrawItemBounds(font);
        executor = new DrawListExecutor(shapes, font, textures, bounds, changes, log);
        capture = new FrameCapture(executor, log);
        bool keepsPicture = PartialRedraw.KeepsBackBuffer(out string? renderer);
        if (keepsPicture) redraw = new PartialRedraw(changes, bounds, shapes, font);
        // Telling the GL costs about a tenth of a millisecond: only large parts are worth it.
        if (renderer != null && OpenGlInfo.IsSoftware(renderer)) shapes.HandOnEvery = 2048;
        if (keepsPicture) log.Detail($"Software OpenGL ({renderer}): the window keeps its picture, and each frame draws again only what changed.");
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
        if (redraw != null && !redraw.Plan(frame, area, fbw, fbh, size, out only)) return;
        if (only == null) Raylib.ClearBackground(RColor.Black);
        // The playfield's pixels only: the area, in GL's bottom-left origin.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)area.X, fbh - (int)(area.Y + area.Height), (int)area.Width, (int)area.Height);
        SetProjection(size.X, size.Y);
        executor.DrawFrame(frame, size, area, fbh, only);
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

    private static void SetProjection(float width, float height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The last frame's list drawn again, as RGB at the engine screen's size; null before the first frame.</summary>
    public CapturedImage? CaptureScreen() => drawn == null ? null : capture.Picture(drawn, (int)size.X, (int)size.Y);

    /// <summary>What the camera sees (world only, as a camera renders), drawn into a picture of the size.</summary>
    public CapturedImage? RenderCamera(Runtime runtime, Camera camera, int width, int height) =>
        capture.Camera(runtime, camera, width, height);

    public void Dispose()
    {
        textures.Dispose();
        font.Dispose();
        shapes.Dispose();
    }
}
