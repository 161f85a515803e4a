using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tiltshot.Desktop;
using Tiltshot.Engine;
using Tiltshot.Game;
using Tiltshot.Session;

namespace Tiltshot.Bench;

/// <summary>
/// The program's drawing in the real window: the game scene with N balls in flight is drawn and
/// presented as the program does it, against two floors in the same run and window: a bare one
/// (clear, present) and a textured one (clear, one textured quad over the field the game draws,
/// present). Rounds of the three alternate, so a busy moment of a shared machine falls on all;
/// each line gives the medians of the per-frame times.
/// Without a display the bench starts itself again under xvfb-run (software OpenGL). With
/// capture=PREFIX it also writes each scene as drawn to PREFIX-N.png; window=WxH sizes the window
/// (540x960 unless told), the playfield letterboxed in it as the program does.
/// </summary>
internal static class RenderBench
{
    private const int Rounds = 12, FramesPerRound = 40;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        string? capture = null;
        bool idle = false;
        (int w, int h)? size = null;
        foreach (var a in args)
        {
            if (a == "idle")
            {
                idle = true;
                continue;
            }
            if (a.StartsWith("window=", StringComparison.Ordinal))
            {
                var parts = a["window=".Length..].Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int ww)
                    || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int wh) || ww < 1 || wh < 1)
                {
                    Console.Error.WriteLine($"render: '{a}' is not window=WIDTHxHEIGHT");
                    return 2;
                }
                size = (ww, wh);
                continue;
            }
            if (a.StartsWith("capture=", StringComparison.Ordinal))
            {
                capture = a["capture=".Length..];
                continue;
            }
            if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0)
            {
                Console.Error.WriteLine($"render: '{a}' is not a ball count");
                return 2;
            }
            counts.Add(n);
        }
        if (counts.Count == 0) counts.AddRange([0, 500, 1000, 10_000]);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return UnderVirtualScreen(args);

        var log = new Log { ToConsole = false };
        var window = GameWindow.Open(out string? why, log);
        if (window == null)
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        try
        {
            if (size is { } wanted) Resize(window, wanted.w, wanted.h);
            var floor = MakeFloorTexture(window.Area);
            if (idle) MeasureIdle(window, log, floor);
            else foreach (int n in counts) Measure(window, log, floor, n, capture);
            Raylib.UnloadTexture(floor);
        }
        finally
        {
            window.Dispose();
        }
        return 0;
    }

    // The window at the size, once the display has answered (the swap reads its events).
    private static void Resize(GameWindow window, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 30 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            Thread.Sleep(10);
        }
        window.BeginFrame(GameWindow.DefaultFrameRate);
    }

    private static int UnderVirtualScreen(string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", Environment.ProcessPath!, "render" }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("render: needs a display, or xvfb-run to make one (apt-get install xvfb)");
            return 2;
        }
    }

    // The size of the field the game draws in the window (the letterboxed playfield).
    /// <summary>
    /// The game scene at the window's size, opened as the program opens it but headless: the
    /// bench draws it with a renderer of its own. No advert is filled, so no banner joins the
    /// board in the picture measured; the list is built where the bench draws.
    /// </summary>
    private static FrameHost OpenGame(GameWindow window, Log log)
    {
        var host = GameSession.Open(new SessionOptions
        {
            InMemory = true,
            Seed = 5,
            Log = log,
            ScreenSize = window.Area.Size,
            TutorialSeen = true,
            AdsFill = 0f,
            FirstScene = GameContent.GameSceneIndex,
        }).Host;
        host.Runtime.BuildsDrawList = false;
        return host;
    }

    private static Texture2D MakeFloorTexture(Letterbox field)
    {
        int w = Math.Max(1, field.Width), h = Math.Max(1, field.Height);
        var image = Raylib.GenImageGradientLinear(w, h, 0, new Raylib_cs.Color(20, 24, 36, 255), new Raylib_cs.Color(60, 70, 96, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private static void Measure(GameWindow window, Log log, Texture2D floor, int balls, string? capture)
    {
        NumberText.Prewarm(Math.Max(balls, 1));
        using var host = OpenGame(window, log);
        var runtime = host.Runtime;
        host.Step();
        MainMenuGUI.instance.OnPlayButtonClick();
        host.Step(90);
        host.StepUntil(() => GameManager.instance.gameState == GameState.game && BallsContainer.instance.childCount() == 0
                             && !ShootHandler.instance.isShooting, 60_000);
        host.Step(120);
        if (balls > 0) Fire(host, balls);

        using var renderer = new RaylibRenderer(window.FontPath, runtime.ScreenSize, log);
        // The text atlas is made in the background; the bench waits for it.
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10;
        while (!renderer.FontReady && Stopwatch.GetTimestamp() < until) Thread.Sleep(10);

        // Warm-up: the first frames compile shaders and upload textures.
        for (int i = 0; i < 30; i++) DrawOurs(window, renderer, runtime);
        for (int i = 0; i < 30; i++) DrawFloor(floor, window.Area);
        for (int i = 0; i < 30; i++) DrawBare();

        var ours = new List<double>(Rounds * FramesPerRound);
        var floorTimes = new List<double>(Rounds * FramesPerRound);
        var bareTimes = new List<double>(Rounds * FramesPerRound);
        var drawTimes = new List<double>(Rounds * FramesPerRound);
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < FramesPerRound; i++) ours.Add(DrawOurs(window, renderer, runtime, drawTimes));
            for (int i = 0; i < FramesPerRound; i++) floorTimes.Add(DrawFloor(floor, window.Area));
            for (int i = 0; i < FramesPerRound; i++) bareTimes.Add(DrawBare());
        }
        double o = Median(ours), f = Median(floorTimes), b = Median(bareTimes);
        if (capture != null && renderer.CaptureScreen() is { } image)
            PngEncoder.WriteFile(image, string.Create(CultureInfo.InvariantCulture, $"{capture}-{balls}.png"), log);
        int inFlight = BallsContainer.instance.childCount();
        // Then played on: the balls fly, and each frame is drawn over the kept one as the program draws it.
        renderer.RedrawAll();
        long differ = KeptDiffers(window, host, renderer, 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render balls={balls} in_flight={inFlight} window={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} ours_us={o:F0} floor_us={f:F0} bare_us={b:F0} " +
            $"ratio={o / f:F2} ratio_bare={o / b:F2} draw_cpu_us={Median(drawTimes):F0} kept_differs={differ}"));
    }

    /// <summary>
    /// The main menu left alone, played at the window's frame rate as the program plays it, and
    /// the floor at the same rate: the process's CPU time (every thread, the software OpenGL
    /// ones included) over the wall time, in cores. Four alternating quarters of each.
    /// </summary>
    private static void MeasureIdle(GameWindow window, Log log, Texture2D floor)
    {
        const double QuarterSeconds = 5;
        using var host = OpenGame(window, log);
        var runtime = host.Runtime;
        using var renderer = new RaylibRenderer(window.FontPath, runtime.ScreenSize, log);
        var area = window.Area;
        renderer.WindowArea = new Rectangle(area.X, area.Y, area.Width, area.Height);
        runtime.Renderer = renderer;
        // Settle: the text atlas, the scene's first frames, the menu's entrance.
        for (int i = 0; i < 180; i++) MenuFrame(window, host, renderer);

        double menu = 0, floorCores = 0;
        for (int q = 0; q < 4; q++)
        {
            renderer.RedrawAll();
            menu += Cores(QuarterSeconds, () => MenuFrame(window, host, renderer));
            floorCores += Cores(QuarterSeconds, () =>
            {
                DrawFloor(floor, window.Area);
                window.WaitForNextFrame();
            });
        }
        menu /= 4;
        floorCores /= 4;
        renderer.RedrawAll();
        long differ = KeptDiffers(window, host, renderer, 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render idle scene={runtime.Scenes.ActiveName} window={Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} fps={window.FrameRate} menu_cores={menu:F2} floor_cores={floorCores:F2} ratio={menu / floorCores:F2} kept_differs={differ}"));
    }

    /// <summary>
    /// Frames drawn over the window's kept picture against the same frames drawn whole: the
    /// pixels of the window that differ, over that many frames (0 when only what changed is
    /// drawn again and nothing is missed).
    /// </summary>
    private static long KeptDiffers(GameWindow window, FrameHost host, RaylibRenderer renderer, int frames)
    {
        long differ = 0;
        for (int f = 0; f < frames; f++)
        {
            window.BeginFrame(host.Runtime.Time.TargetFrameRate);
            host.Step();
            // A host without the renderer only steps; its list is drawn here.
            if (host.Runtime.Renderer == null)
            {
                host.Runtime.DrawList.Build(host.Runtime);
                renderer.Render(host.Runtime.DrawList);
            }
            var kept = Raylib.LoadImageFromScreen();
            renderer.RedrawAll();
            renderer.Render(host.Runtime.DrawList);
            var whole = Raylib.LoadImageFromScreen();
            differ += Differing(kept, whole);
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
            window.Present(renderer);
            window.WaitForNextFrame();
        }
        return differ;
    }

    private static unsafe long Differing(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return (long)a.Width * a.Height;
        uint* pa = (uint*)a.Data, pb = (uint*)b.Data;
        long n = 0;
        for (long i = 0, count = (long)a.Width * a.Height; i < count; i++)
            if (pa[i] != pb[i]) n++;
        return n;
    }

    private static void MenuFrame(GameWindow window, FrameHost host, RaylibRenderer renderer)
    {
        window.BeginFrame(host.Runtime.Time.TargetFrameRate);
        host.Step();
        window.Present(renderer);
        window.WaitForNextFrame();
    }

    private static double Cores(double seconds, Action frame)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        long until = start + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until) frame();
        double wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        process.Refresh();
        return (process.TotalProcessorTime - cpu).TotalSeconds / wall;
    }

    /// <summary>A burst of N balls, then each turned a little, so they spread over the field rather than fly as one.</summary>
    private static void Fire(FrameHost host, int balls)
    {
        VolleyBench.Release(host, balls, 0f);
        host.Step(2);
        var container = BallsContainer.instance.SceneObject;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var body = container.GetChild(i).GetComponent<RigidBody2D>();
            if (body == null) continue;
            float angle = -65f + 130f * ((i * 0.618034f) % 1f);
            body.velocity = Mathf.Direction(angle) * body.velocity.Length();
        }
        host.Step(40);
    }

    private static double DrawOurs(GameWindow window, RaylibRenderer renderer, Runtime runtime, List<double>? drawTimes = null)
    {
        // The scene stands still here, so every frame would be the kept picture: each is drawn whole.
        renderer.RedrawAll();
        long start = Stopwatch.GetTimestamp();
        // As the engine's frame draws: the list, then the renderer executing it.
        runtime.DrawList.Build(runtime);
        renderer.Render(runtime.DrawList);
        long drawn = Stopwatch.GetTimestamp();
        window.Present(renderer);
        long end = Stopwatch.GetTimestamp();
        drawTimes?.Add((drawn - start) * 1e6 / Stopwatch.Frequency);
        return (end - start) * 1e6 / Stopwatch.Frequency;
    }

    // Clear, one textured quad over the field the game draws (the whole window when the window
    // is the field's shape; the letterboxed field in a landscape one), present.
    private static double DrawFloor(Texture2D floor, Letterbox field)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var src = new Rectangle(0, 0, floor.Width, floor.Height);
        var dest = new Rectangle(field.X, field.Y, field.Width, field.Height);
        Raylib.DrawTexturePro(floor, src, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
    }

    // The least a frame can cost in this window: clear and present.
    private static double DrawBare()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
