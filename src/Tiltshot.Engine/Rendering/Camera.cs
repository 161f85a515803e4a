using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>A rectangle in normalised coordinates (0..1), origin bottom left.</summary>
public record struct ViewRect(float x, float y, float width, float height)
{
    public static ViewRect Full => new(0, 0, 1, 1);
}

/// <summary>
/// An orthographic camera looking down the screen axis at its object's position. It draws the
/// layers in its culling mask into its viewport of the screen, or into an off-screen picture.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Black;
    /// <summary>Whether the camera clears its viewport to the background colour first.</summary>
    public bool clearBackground = true;
    public ViewRect viewport = ViewRect.Full;
    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = -1;
    /// <summary>Cameras are drawn in increasing depth.</summary>
    public float depth;
    public float nearClipPlane = 0.3f;

    internal static Camera? FindMain(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == "MainCamera")
        {
            var c = o.GetComponent<Camera>();
            if (c != null && c.Enabled) return c;
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = FindMain(o.GetChild(i));
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Pixel size of the surface the camera draws to (the screen, or the off-screen size).</summary>
    public Vector2 SurfaceSize(Vector2? target = null) => target ?? Runtime.ScreenSize;

    /// <summary>The viewport in pixels of the surface: x, y (bottom left), width, height.</summary>
    public (float x, float y, float w, float h) PixelRect(Vector2? target = null)
    {
        Vector2 s = SurfaceSize(target);
        return (viewport.x * s.X, viewport.y * s.Y, viewport.width * s.X, viewport.height * s.Y);
    }

    /// <summary>World units per pixel.</summary>
    public float UnitsPerPixel(Vector2? target = null)
    {
        var (_, _, _, h) = PixelRect(target);
        return h <= 0 ? 0 : orthographicSize * 2f / h;
    }

    /// <summary>A screen point (pixels, origin bottom left) to the world; z is the given depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2? target = null)
    {
        var (x, y, w, h) = PixelRect(target);
        float upp = UnitsPerPixel(target);
        Vector3 cam = Transform.Position;
        return new Vector3(cam.X + (screen.X - (x + w * 0.5f)) * upp, cam.Y + (screen.Y - (y + h * 0.5f)) * upp, cam.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2? target = null)
    {
        var (x, y, w, h) = PixelRect(target);
        float upp = UnitsPerPixel(target);
        Vector3 cam = Transform.Position;
        if (upp == 0) return new Vector3(x + w * 0.5f, y + h * 0.5f, world.Z - cam.Z);
        return new Vector3(x + w * 0.5f + (world.X - cam.X) / upp, y + h * 0.5f + (world.Y - cam.Y) / upp, world.Z - cam.Z);
    }

    /// <summary>Whether objects on the layer are drawn by this camera.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;
}
