using System.Numerics;
using Raylib_cs;
using Tiltshot.Engine;
using RColor = Raylib_cs.Color;

namespace Tiltshot.Desktop;

/// <summary>
/// Pictures made apart from the window: a draw list drawn again into an off-screen target of
/// the size asked for, and read back as RGB rows from the top (what a capture, the share sheet's
/// screenshot and a camera's picture are made of).
/// </summary>
internal sealed unsafe class FrameCapture(DrawListExecutor executor, Log log)
{
    /// <summary>Largest side of an off-screen picture (recorded screens are held to it).</summary>
    private const int MaxTextureSide = SessionRecording.MaxScreenSide;

    // One camera's picture, made on request, apart from the frame's list.
    private readonly DrawList cameraList = new();

    /// <summary>What the camera sees (world only, as a camera renders), drawn into a picture of the size.</summary>
    public CapturedImage? Camera(Runtime runtime, Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxTextureSide || height > MaxTextureSide)
        {
            log.Error($"A camera picture of {width} × {height} pixels cannot be made.");
            return null;
        }
        cameraList.BuildCamera(runtime, camera, new Vector2(width, height));
        return Picture(cameraList, width, height);
    }

    /// <summary>A list drawn into an off-screen picture of the size (its screen's) and read back.</summary>
    public CapturedImage? Picture(DrawList list, int width, int height)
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
            try
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(RColor.Black);
                executor.DrawFrame(list, new Vector2(width, height), new Rectangle(0, 0, width, height), height);
            }
            finally
            {
                Raylib.EndTextureMode();
            }
            return Read(target);
        }
        finally
        {
            if (Raylib.IsRenderTextureValid(target)) Raylib.UnloadRenderTexture(target);
        }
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
}
