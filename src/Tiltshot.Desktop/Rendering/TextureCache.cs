using System.Runtime.InteropServices;
using Raylib_cs;
using Texture = Tiltshot.Engine.Texture;

namespace Tiltshot.Desktop;

/// <summary>
/// The engine's pictures on the GPU: each uploaded on first use and again when its version
/// changes, with smaller copies (mipmaps) blended between, and the single smaller copy a
/// picture drawn at a fraction of its size reads, made into a picture of its own. Released
/// together at the end.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D gpu, int version)> textures = new();
    // Room made ahead, so a picture first drawn small in play adds no allocation to its frame.
    private readonly Dictionary<(Texture, int), (Texture2D gpu, int version)> levels = new(64);

    // A volley is a thousand quads of one picture in a row: the last one answers without the table.
    private Texture? lastTexture;
    private int lastVersion;
    private Texture2D lastGpu;
    private Texture? lastLevelTexture;
    private int lastLevel, lastLevelVersion;
    private Texture2D lastLevelGpu;

    /// <summary>
    /// The picture on the GPU with its smaller copies. Pictures are mostly drawn much smaller than
    /// they are painted (a ball's 256 pixels across in a few dozen): smaller copies of each, blended
    /// between, keep their edges smooth.
    /// </summary>
    public Texture2D Upload(Texture texture)
    {
        if (texture == lastTexture && texture.Version == lastVersion) return lastGpu;
        var gpu = UploadLooked(texture);
        (lastTexture, lastVersion, lastGpu) = (texture, texture.Version, gpu);
        return gpu;
    }

    /// <summary>
    /// What a picture drawn w × h pixels reads: the smaller copy the filter would pick (the
    /// nearest size step), made into a picture of its own with no smaller copies: software GL then
    /// samples that one level without working out which, and a volley is a thousand of them.
    /// </summary>
    public Texture2D PictureFor(Texture texture, float w, float h)
    {
        var full = Upload(texture);
        if (full.Mipmaps <= 1) return full;
        float shrink = MathF.Max(texture.Width / MathF.Max(MathF.Abs(w), 1e-3f), texture.Height / MathF.Max(MathF.Abs(h), 1e-3f));
        int level = NearestLevel(shrink, full.Mipmaps);
        if (level == 0) return full;
        if (texture == lastLevelTexture && level == lastLevel && texture.Version == lastLevelVersion) return lastLevelGpu;
        if (!levels.TryGetValue((texture, level), out var made) || made.version != texture.Version)
        {
            if (made.gpu.Id != 0) Raylib.UnloadTexture(made.gpu);
            made = (MakeLevel(texture, level), texture.Version);
            levels[(texture, level)] = made;
        }
        (lastLevelTexture, lastLevel, lastLevelVersion, lastLevelGpu) = (texture, level, texture.Version, made.gpu);
        return made.gpu;
    }

    /// <summary>
    /// The size step GL reads for a picture drawn shrink times smaller than it is, with the
    /// nearest-step filter over that many steps: 0 up to half a step, then the step about the size.
    /// </summary>
    internal static int NearestLevel(float shrink, int levels)
    {
        float lod = MathF.Log2(shrink);
        if (!(lod > 0.5f)) return 0;
        return Math.Clamp((int)MathF.Ceiling(lod + 0.5f) - 1, 0, Math.Max(0, levels - 1));
    }

    /// <summary>
    /// RGBA pixels w × h (rows from the top) halved into next, (w / 2) × (h / 2) at least 1 × 1:
    /// each the mean of two by two, rounded, as smaller copies are made.
    /// </summary>
    internal static void Halve(ReadOnlySpan<byte> pixels, int w, int h, Span<byte> next)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    next[o + k] = (byte)((pixels[a + k] + pixels[b + k] + pixels[c + k] + pixels[d + k] + 2) >> 2);
            }
    }

    // The picture halved level times, uploaded with bilinear reading and no copies of its own.
    // The halvings go through native memory: made in play, they add nothing for the collector.
    private static Texture2D MakeLevel(Texture texture, int level)
    {
        int w = texture.Width, h = texture.Height;
        nuint room = (nuint)Math.Max(1, (w / 2) * (h / 2) * 4);
        byte* a = (byte*)NativeMemory.Alloc(room), b = (byte*)NativeMemory.Alloc(room);
        try
        {
            ReadOnlySpan<byte> from = texture.Pixels;
            byte* into = a;
            for (int l = 0; l < level; l++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                Halve(from, w, h, new Span<byte>(into, nw * nh * 4));
                from = new ReadOnlySpan<byte>(into, nw * nh * 4);
                (w, h) = (nw, nh);
                into = into == a ? b : a;
            }
            fixed (byte* p = from)
            {
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var gpu = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
                return gpu;
            }
        }
        finally
        {
            NativeMemory.Free(a);
            NativeMemory.Free(b);
        }
    }

    private Texture2D UploadLooked(Texture texture)
    {
        if (textures.TryGetValue(texture, out var cached) && cached.version == texture.Version) return cached.gpu;
        fixed (byte* p = texture.Pixels)
        {
            if (cached.gpu.Id != 0 && cached.gpu.Width == texture.Width && cached.gpu.Height == texture.Height)
            {
                Raylib.UpdateTexture(cached.gpu, p);
                Raylib.GenTextureMipmaps(ref cached.gpu);
                textures[texture] = (cached.gpu, texture.Version);
                return cached.gpu;
            }
            if (cached.gpu.Id != 0) Raylib.UnloadTexture(cached.gpu);
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            textures[texture] = (gpu, texture.Version);
            return gpu;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.gpu);
        textures.Clear();
        lastTexture = null;
        foreach (var made in levels.Values) Raylib.UnloadTexture(made.gpu);
        levels.Clear();
        lastLevelTexture = null;
    }
}
