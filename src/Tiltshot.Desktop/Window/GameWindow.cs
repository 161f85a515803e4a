using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// The Raylib window: resizable, high-DPI aware, with the 9:16 playfield letterboxed in it. F11
/// toggles borderless fullscreen; Escape never closes it (it is the game's back key).
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    /// <summary>The frame rate used when the game asks for none (a target of 0 or -1).</summary>
    public const int DefaultFrameRate = 60;

    private int appliedFrameRate = -2;
    private readonly int[] pressedKeys = new int[32];

    private GameWindow()
    {
        FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        Measure();
    }

    /// <summary>The bundled font next to the program.</summary>
    public string FontPath { get; }

    /// <summary>The playfield area in pixels of the window's drawing surface.</summary>
    public Letterbox Area { get; private set; }

    /// <summary>Surface pixels per window unit (2 on a doubled high-DPI screen).</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    public int FrameRate { get; private set; } = DefaultFrameRate;

    /// <summary>Raylib key codes that went down since the last frame (F11 excluded: it is the window's).</summary>
    public ReadOnlySpan<int> PressedKeys => pressedKeys.AsSpan(0, PressedKeyCount);
    public int PressedKeyCount { get; private set; }

    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, or gives the one line that says why it cannot be.</summary>
    public static GameWindow? Open(out string? why)
    {
        why = null;
        if (OperatingSystem.IsLinux())
        {
            why = LinuxDesktop.DisplayProblem();
            if (why != null) return null;
        }
        try
        {
            // Raylib's own chatter stays out of the console; failures are reported here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tiltshot");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            why = $"The window cannot be opened: the raylib library cannot be loaded ({e.Message}).";
            return null;
        }
        if (!Raylib.IsWindowReady())
        {
            why = "No display: the window cannot be opened (no display server reachable, or no OpenGL 3.3). Use --headless to run without one.";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        return new GameWindow();
    }

    /// <summary>Handles fullscreen, follows the window's size and applies the game's frame rate.</summary>
    public void BeginFrame(int targetFrameRate)
    {
        // The queue keeps every key that went down since the last frame, even one let go again
        // before the frame read the keyboard.
        PressedKeyCount = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
            else if (PressedKeyCount < pressedKeys.Length) pressedKeys[PressedKeyCount++] = key;
        }
        Measure();
        int rate = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
        if (rate != appliedFrameRate)
        {
            appliedFrameRate = rate;
            FrameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
    }

    private void Measure()
    {
        int sw = Math.Max(1, Raylib.GetScreenWidth());
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        PixelsPerUnit = rw / (float)sw;
        Area = Letterbox.Fit(rw, rh);
    }

    /// <summary>The mouse in surface pixels (top-left origin).</summary>
    public Vector2 MousePixels => Raylib.GetMousePosition() * PixelsPerUnit;

    /// <summary>Shows the finished frame in the playfield area, black bars around it; waits for the frame rate and reads new input.</summary>
    public void Present(RaylibRenderer renderer)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var a = Area;
        float k = 1f / PixelsPerUnit;
        renderer.DrawScreen(new Rectangle(a.X * k, a.Y * k, a.Width * k, a.Height * k));
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
