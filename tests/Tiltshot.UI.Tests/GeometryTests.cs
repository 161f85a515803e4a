/*
 * Pins two coordinate mappings to worked numbers: window pixels to the playfield's screen points
 * through Letterbox, and screen points to world points through Camera. The Letterbox tests need no
 * engine, while the camera tests build a FrameHost and put a camera on its runtime through
 * MakeCamera. Both mappings are also run backwards, so a change to one direction alone fails here.
 * Window points count y from the top, screen points from the bottom.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

public class GeometryTests
{
    [Theory]
    // window w, h → area x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // 1080 × 9/16 = 607.5, rounded up
    [InlineData(1000, 1000, 218, 0, 563, 1000)]   // 562.5 rounded up, the odd pixel to the right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // taller: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]        // one pixel too wide: the spare column goes right
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    [InlineData(3840, 2160, 1312, 0, 1215, 2160)]
    public void The_playfield_is_the_largest_centred_9_by_16_area(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh);
        Assert.Equal(new Letterbox(x, y, w, h), box);
        // A 0 × 0 window still yields a 1 × 1 area, so the limits are raised to 1 before checking
        // that the area stays inside the window.
        Assert.True(box.X + box.Width <= Math.Max(1, ww) && box.Y + box.Height <= Math.Max(1, wh));
    }

    [Fact]
    public void Window_points_map_to_the_area_with_the_origin_bottom_left_and_bars_excluded()
    {
        var box = Letterbox.Fit(1920, 1080); // area at x 656..1264, full height
        Assert.Equal(new Vector2(0, 1080), box.WindowToScreen(new Vector2(656, 0)));
        Assert.Equal(new Vector2(608, 0), box.WindowToScreen(new Vector2(1264, 1080)));
        // x loses the left bar, 960 - 656 = 304, and y is flipped, 1080 - 540 = 540.
        Assert.Equal(new Vector2(304, 540), box.WindowToScreen(new Vector2(960, 540)));
        // The left and top edges belong to the area but the right edge does not: 1263.5 is in,
        // 1264 is out.
        Assert.True(box.Contains(new Vector2(656, 0)));
        Assert.True(box.Contains(new Vector2(1263.5f, 1079.5f)));
        Assert.False(box.Contains(new Vector2(655.9f, 500)));
        Assert.False(box.Contains(new Vector2(1264, 500)));
        // Quarters and halves are exact in a float, so the round trip can be compared without a
        // tolerance.
        var p = new Vector2(123.25f, 456.5f);
        Assert.Equal(p, box.WindowToScreen(box.ScreenToWindow(p)));

        var tall = Letterbox.Fit(540, 1200); // bars of 120 above and below
        Assert.False(tall.Contains(new Vector2(270, 119)));
        Assert.Equal(new Vector2(270, 960), tall.WindowToScreen(new Vector2(270, 120)));
    }

    private static Camera MakeCamera(FrameHost host, Vector3 position, float size, ViewRect? viewport = null)
    {
        var o = new SceneObject("cam", host.Runtime) { Tag = "MainCamera" };
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        if (viewport is { } v) cam.viewport = v;
        return cam;
    }

    /// <summary>
    /// The last row: 20 units over 960 pixels, so 270 pixels right of the centre is 5.625 units,
    /// plus the camera's 2 gives 7.625.
    /// </summary>
    [Theory]
    // camera x, y, half-height, screen x, screen y → world x, y
    [InlineData(0f, 0f, 5f, 270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 270f, 960f, 0f, 5f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, -2.8125f, -5f)]
    [InlineData(2f, -1f, 10f, 540f, 480f, 7.625f, -1f)]
    public void Screen_points_map_to_the_world_and_back(float cx, float cy, float size, float sx, float sy, float wx, float wy)
    {
        using var host = new FrameHost();
        var cam = MakeCamera(host, new Vector3(cx, cy, -10), size);
        // The z passed in is the distance in front of the camera: 10 from a camera at z -10 is
        // world z 0.
        Vector3 world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
        Vector3 back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        Assert.Equal(10f, back.Z, 4);
        Assert.Same(cam, host.Runtime.MainCamera);
    }

    [Fact]
    public void A_viewport_and_an_off_screen_size_change_the_mapping_consistently()
    {
        using var host = new FrameHost();
        // The upper half of the screen.
        var cam = MakeCamera(host, new Vector3(0, 0, -10), 5f, new ViewRect(0, 0.5f, 1, 0.5f));
        // That half spans y 480 to 960, so its centre is 720 and 10 units cover 480 pixels.
        Assert.Equal(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(270, 720, 10)));
        Assert.Equal(10f / 480f, cam.UnitsPerPixel(), 6);
        // Rendered into a 1242 × 2208 picture the same world point lands at its centre.
        var target = new Vector2(1242, 2208);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(1, 2, 0), target);
        // The half is now 1104 pixels tall, centred at 1656, so a unit is 110.4 pixels and the
        // point lands near (731.4, 1876.8).
        Assert.Equal(621 + 1 / cam.UnitsPerPixel(target), s.X, 2);
        Assert.Equal(1656 + 2 / cam.UnitsPerPixel(target), s.Y, 2);
        Assert.Equal(new Vector3(1, 2, 0), cam.ScreenToWorldPoint(s, target), new Vector3Comparer(1e-4f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and equal items must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
