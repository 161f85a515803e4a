using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Session;

/// <summary>
/// The window a game plays in, made by the program: the session asks it for its parts once it
/// knows the size the game draws at (a replay's recorded one, else the window's), and the
/// machine's captures and clipboard go through it. A session without one is headless.
/// </summary>
public interface ISessionWindow
{
    /// <summary>The drawable area (the letterboxed playfield) in pixels as the game opens.</summary>
    Vector2 Size { get; }

    /// <summary>The drawing's renderer as the graphics driver names it (the OpenGL renderer string), for the log's first line.</summary>
    string RendererName { get; }

    /// <summary>The drawing, made for this screen size; the session disposes it when it is disposable.</summary>
    IFrameRenderer OpenRenderer(Vector2 screenSize, Log log);

    /// <summary>The sound device, or null without one (said in the log); disposed as the renderer is.</summary>
    IAudioBackend? OpenAudio(Log log);

    /// <summary>The mouse, the keyboard and a game pad (its coming and going written to the log).</summary>
    IInputSource OpenInput(Log log);

    /// <summary>The last drawn frame, or null when nothing was drawn.</summary>
    CapturedImage? CaptureScreen();

    /// <summary>What the camera sees, drawn off screen at this size; null where it cannot be.</summary>
    CapturedImage? RenderCamera(Runtime runtime, Camera camera, int width, int height);

    /// <summary>Puts the text on the system's clipboard; false where there is none.</summary>
    bool CopyText(string text);

    /// <summary>The window's fullscreen and frame-rate cap, as the game's options set them; null: kept only, as headless.</summary>
    IDisplaySettings? Display => null;
}
