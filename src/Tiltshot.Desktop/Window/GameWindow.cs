using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiltshot.Engine;

namespace Tiltshot.Desktop;

/// <summary>
/// The Raylib window: resizable, high-DPI aware, with the 9:16 playfield letterboxed in it. F11
/// toggles borderless fullscreen; Escape never closes it (it is the game's back key).
///
/// raylib goes on after its window or OpenGL context failed to come up and then crashes on the
/// missing OpenGL functions: its messages are watched while the window opens, and the first
/// report of such a failure ends the program with one line and exit code 2.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable, IInputWindow
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    /// <summary>The frame rate used when the game asks for none (a target of 0 or -1).</summary>
    public const int DefaultFrameRate = 60;

    private static volatile bool opening;
    private static string? contextError;
    // raylib is one per process, and so are its messages: they go to the run's log.
    private static Log? messages;

    private long nextFrame;
    private readonly int[] pressedKeys = new int[32];
    private readonly X11Display? x11;
    private bool rawButtonHeld;

    private GameWindow(X11Display? x11)
    {
        this.x11 = x11;
        FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        Measure();
    }

    /// <summary>The bundled font next to the program.</summary>
    public string FontPath { get; }

    /// <summary>The playfield area in pixels of the window's drawing surface.</summary>
    public Letterbox Area { get; private set; }

    /// <summary>Surface pixels per window unit (2 on a doubled high-DPI screen).</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Frames a second the window waits for; 0: no cap, each frame as soon as the last is shown.</summary>
    public int FrameRate { get; private set; } = DefaultFrameRate;

    /// <summary>Fullscreen and the frame-rate cap as the game's options choose them.</summary>
    public WindowDisplay Display { get; } = new();

    /// <summary>Raylib key codes that went down since the last frame (F11 excluded: it is the window's).</summary>
    public ReadOnlySpan<int> PressedKeys => pressedKeys.AsSpan(0, PressedKeyCount);
    public int PressedKeyCount { get; private set; }

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    /// <summary>The window's close button was pressed.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window, or gives the one line that says why it cannot be; raylib's errors go to the log later.</summary>
    public static GameWindow? Open(out string? why, Log log)
    {
        why = null;
        messages = log;
        X11Display? x11 = null;
        if (OperatingSystem.IsLinux())
        {
            x11 = LinuxDesktop.OpenDisplay(out why);
            if (x11 == null) return null;
        }
        try
        {
            // Raylib's own chatter stays out of the console; failures are reported here.
            Raylib.SetTraceLogCallback(&OnRaylibMessage);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
            opening = true;
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "Tiltshot");
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            x11?.Dispose();
            why = $"The window cannot be opened: the raylib library cannot be loaded ({e.Message}).";
            return null;
        }
        finally
        {
            opening = false;
        }
        if (!Raylib.IsWindowReady())
        {
            x11?.Dispose();
            why = NoContextLine();
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window keeps its own frame rate (WaitForNextFrame), so raylib's swap is timed alone.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        // Without raw events the button is read from raylib's state once a frame.
        x11?.StartButtons();
        return new GameWindow(x11);
    }

    private static string NoContextLine() =>
        $"No display: the window cannot be opened ({contextError ?? "no display server reachable, or no OpenGL 3.3"}). Use --headless to run without one.";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibMessage(int level, sbyte* text, sbyte* args)
    {
        if (!opening)
        {
            if (level >= (int)TraceLogLevel.Error) messages?.Error($"raylib: {Format(text, args)}");
            return;
        }
        if (level < (int)TraceLogLevel.Warning) return;
        string message = Format(text, args);
        // "GLFW: Error: <code> Description: <text>". With no display, no GLX, or no fitting
        // visual or context version, raylib goes on with no window and crashes on it.
        const string glfwError = "GLFW: Error: ", description = " Description: ";
        int at = message.IndexOf(description, StringComparison.Ordinal);
        if (message.StartsWith(glfwError, StringComparison.Ordinal) && at > glfwError.Length)
        {
            string detail = message[(at + description.Length)..].TrimEnd('.', ' ');
            _ = int.TryParse(message.AsSpan(glfwError.Length, at - glfwError.Length), out int code);
            if (code is GlfwApiUnavailable or GlfwVersionUnavailable or GlfwFormatUnavailable or GlfwPlatformUnavailable
                || (code == GlfwPlatformError && detail.StartsWith("GLX:", StringComparison.Ordinal)))
                StopOpening(detail);
            return;
        }
        // Failures raylib reports itself, before it uses OpenGL functions that were never loaded.
        if (message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal)
            || message.StartsWith("GLAD: Cannot load", StringComparison.Ordinal))
            StopOpening(message);
    }

    // GLFW's error codes that mean the window or its context cannot be made.
    private const int GlfwApiUnavailable = 0x10006, GlfwVersionUnavailable = 0x10007, GlfwPlatformError = 0x10008,
        GlfwFormatUnavailable = 0x10009, GlfwPlatformUnavailable = 0x1000E;

    // Nothing of the run has started yet (no log, no data folder): the one line, and out.
    private static void StopOpening(string detail)
    {
        contextError = detail;
        Console.Error.WriteLine(NoContextLine());
        Environment.Exit(2);
    }

    private static string Format(sbyte* text, sbyte* args) =>
        OperatingSystem.IsLinux() ? LinuxDesktop.Format(text, args) : new string(text);

    /// <summary>Gives the window its icon, one picture a size (the desktop picks the size it shows).</summary>
    public static void SetIcon(IReadOnlyList<Texture> pictures)
    {
        var handles = new GCHandle[pictures.Count];
        var images = new Image[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i].Pixels, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // GLFW copies the pixels before it returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles)
                if (h.IsAllocated) h.Free();
        }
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
        ReadButtons();
        Measure();
        FrameRate = Display.FramesPerSecond(targetFrameRate);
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

    /// <summary>The primary button's presses and releases not yet handed to the game.</summary>
    public ButtonEdgeQueue ButtonEdges { get; } = new();

    public bool ButtonHeld => x11 is { ReadsButtons: true } ? rawButtonHeld : Raylib.IsMouseButtonDown(MouseButton.Left);

    /// <summary>Raw button events come from every window, so they count only with the pointer over this one.</summary>
    public bool CursorOnWindow => x11 is not { ReadsButtons: true } || Raylib.IsCursorOnScreen();

    // Every press and release since the last frame when the display gives them one by one;
    // else the change of raylib's state over the frame, which folds a quick tap away.
    private void ReadButtons()
    {
        // Read even without raw events: what else the server sends our connection must not pile up.
        x11?.ReadButtons(ButtonEdges, ref rawButtonHeld);
        if (x11 is { ReadsButtons: true })
        {
            PlaceRawPresses(x11);
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) ButtonEdges.Push(true);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) ButtonEdges.Push(false);
    }

    // Raw presses come on our own connection, while raylib's pointer is the one its last poll saw:
    // a click that came with a jump (a touchscreen's tap, `xdotool mousemove X Y click 1`) would be
    // taken where the pointer was before. The pointer is asked for at once instead. Raylib's idea
    // of whether the pointer is over the window is as old, so a press inside the window counts
    // when raylib has the pointer on it or the window has the focus (the player is using it); a
    // spot of an unfocused window with raylib's pointer elsewhere is another window's.
    private void PlaceRawPresses(X11Display display)
    {
        if (!ButtonEdges.HasUnplacedPress || !display.QueryPointer(out int rootX, out int rootY)) return;
        Vector2 origin = Raylib.GetWindowPosition();
        // On X11 window coordinates are the surface's pixels.
        var at = new Vector2(rootX - origin.X, rootY - origin.Y);
        bool inside = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetRenderWidth() && at.Y < Raylib.GetRenderHeight();
        ButtonEdges.PlacePresses(at, inside && (Raylib.IsCursorOnScreen() || Raylib.IsWindowFocused()));
    }

    /// <summary>Ticks of the last <see cref="Present"/>: the swap, and the drawing it waited for.</summary>
    public long LastPresentTicks { get; private set; }

    /// <summary>Shows the frame the renderer drew into the window and reads new input.</summary>
    public void Present(RaylibRenderer renderer)
    {
        long start = Stopwatch.GetTimestamp();
        renderer.FinishFrame();
        LastPresentTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Sleeps until the next frame is due at the frame rate. A frame that came late moves the
    /// schedule on rather than hurrying the ones after it. The last half millisecond is waited
    /// for by yielding, since a sleep can overshoot by about that much.
    /// </summary>
    public void WaitForNextFrame()
    {
        if (FrameRate <= 0)
        {
            nextFrame = 0;
            return;
        }
        long period = Stopwatch.Frequency / Math.Max(1, FrameRate);
        long now = Stopwatch.GetTimestamp();
        nextFrame = NextFrameDue(now, nextFrame, period);
        long spin = Stopwatch.Frequency / 2000;
        long left = nextFrame - now;
        if (left > spin) Thread.Sleep(TimeSpan.FromTicks((left - spin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < nextFrame) Thread.Yield();
    }

    /// <summary>
    /// When the frame after this one is due: one period after the last due time, so a frame a
    /// little late is made up by the next wait; one period from now when there is none yet or
    /// the last was missed by more than a period (no run of hurried frames after a stall).
    /// </summary>
    internal static long NextFrameDue(long now, long lastDue, long period) =>
        lastDue == 0 || now - lastDue > period ? now + period : lastDue + period;

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        x11?.Dispose();
    }
}
