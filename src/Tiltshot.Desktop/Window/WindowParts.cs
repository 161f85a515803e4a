using System.Numerics;
using Tiltshot.Engine;
using Tiltshot.Session;

namespace Tiltshot.Desktop;

/// <summary>The window's drawing, sound and input, made when the game opens, and the captures and clipboard the machine's platform reaches through them.</summary>
internal sealed class WindowParts(GameWindow window) : ISessionWindow
{
    /// <summary>The renderer made for the game; null until it opens.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    public Vector2 Size => window.Area.Size;

    public string RendererName => OpenGlInfo.Renderer() ?? "OpenGL (its renderer not known here)";

    public IFrameRenderer OpenRenderer(Vector2 screenSize, Log log) => Renderer = new RaylibRenderer(window.FontPath, screenSize, log);

    public IAudioBackend? OpenAudio(Log log) => RaylibAudio.TryOpen(log);

    public IInputSource OpenInput(Log log) => new MouseKeyboardInput(window, new PadInput(new RaylibGamepads(), log));

    public CapturedImage? CaptureScreen() => Renderer?.CaptureScreen();

    public CapturedImage? RenderCamera(Runtime runtime, Camera camera, int width, int height) => Renderer?.RenderCamera(runtime, camera, width, height);

    public IDisplaySettings Display => window.Display;

    public bool CopyText(string text)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }
}
