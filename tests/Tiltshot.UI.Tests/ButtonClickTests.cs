/*
 * Builds small UI scenes on a FrameHost and checks which button, if any, a touch clicks. Stage
 * makes canvases, buttons and panels and counts clicks by button name; its TapCanvas taps a point
 * and returns the name whose count rose, or "none". The press-and-release test sends raw touches
 * in screen pixels and steps the frames itself, while the last two tests ask the runtime's UI
 * directly, without a touch. Canvas points are measured from the canvas centre, so (0, 0) there is
 * the pixel (270, 480).
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.UI.Tests;

public class ButtonClickTests
{
    // A 1080 × 1920 canvas on a 540 × 960 screen: one canvas unit is half a pixel.
    private sealed class Stage : IDisposable
    {
        public readonly FrameHost Host = new();
        /// <summary>
        /// Clicks per button name. Button starts an entry at 0 and its handler raises it; TapCanvas
        /// looks the names up after a tap, so two buttons in one stage need different names.
        /// </summary>
        public readonly Dictionary<string, int> Clicks = new();

        public SceneObject Canvas(string name, int sortingOrder = 0)
        {
            var o = new SceneObject(name, Host.Runtime);
            var c = o.AddComponent<Canvas>();
            c.sortingOrder = sortingOrder;
            o.AddComponent<RectTransform>();
            return o;
        }

        /// <summary>A button of 200 × 100 canvas units centred at a canvas point.</summary>
        public Button Button(string name, SceneObject parent, Vector2 at, Vector2? size = null)
        {
            var o = new SceneObject(name, parent);
            // The anchor (0.5, 0.5) is the middle of the parent, and the position is the offset of
            // the button's centre from there: at (50, 0) with the default size the button spans x
            // from -50 to 150.
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), at, size ?? new Vector2(200, 100));
            var img = o.AddComponent<UIImage>();
            var b = o.AddComponent<Button>();
            b.image = img;
            Clicks[name] = 0;
            b.AddClickHandler(() => Clicks[name]++);
            return b;
        }

        public SceneObject Panel(string name, SceneObject parent, Vector2 at, Vector2 size)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), at, size);
            o.AddComponent<UIImage>();
            return o;
        }

        /// <summary>Taps at a canvas point (converted to screen pixels) and says who was clicked.</summary>
        public string TapCanvas(Vector2 canvasPoint)
        {
            // Half a pixel per unit from the screen centre: the canvas point (-201, 49) becomes
            // the pixel (169.5, 504.5).
            Vector2 screen = new Vector2(270, 480) + canvasPoint * 0.5f;
            // A copy, because the handlers change Clicks during the tap; comparing with it lets
            // one stage be tapped several times without clearing the counts.
            var before = new Dictionary<string, int>(Clicks);
            Host.Tap(screen.X, screen.Y);
            var clicked = Clicks.Where(kv => kv.Value != before[kv.Key]).Select(kv => kv.Key).ToList();
            Assert.True(clicked.Count <= 1, "one tap clicked several buttons: " + string.Join(", ", clicked));
            Assert.True(clicked.Count == 0 || Clicks[clicked[0]] == before[clicked[0]] + 1);
            return clicked.Count == 0 ? "none" : clicked[0];
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each row names a change to the same start, button A in the middle of a canvas, and the
    /// button that a tap in the middle must then click. The name has to match a case in the switch
    /// letter for letter: the switch has no default, and "plain" relies on that to leave A as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData("plain", "A")]
    [InlineData("not usable", "none")]
    [InlineData("group not interactable", "none")]
    [InlineData("hidden", "none")]
    [InlineData("disabled button component", "none")]
    [InlineData("zero scale", "none")]
    [InlineData("later sibling on top", "B")]
    [InlineData("later sibling on top but not usable", "none")]
    [InlineData("hidden sibling on top", "A")]
    [InlineData("panel over it", "none")]
    [InlineData("panel over it, not a touch target", "A")]
    [InlineData("panel over it in a group that lets touches through", "A")]
    [InlineData("faded out to alpha 0 still blocks", "none")]
    [InlineData("child picture of the button", "A")]
    [InlineData("higher canvas earlier in the scene", "B")]
    [InlineData("lower canvas later in the scene", "A")]
    public void A_tap_clicks_the_topmost_usable_button_under_it(string scene, string expected)
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        var a = s.Button("A", canvas, Vector2.Zero);
        switch (scene)
        {
            case "not usable": a.interactable = false; break;
            case "group not interactable":
                canvas.AddComponent<ElementAlpha>().interactable = false;
                break;
            case "hidden": a.SceneObject.SetActive(false); break;
            case "disabled button component": a.Enabled = false; a.image!.raycastTarget = false; break;
            case "zero scale": a.Transform.LocalScale = Vector3.Zero; break;
            // B spans x from -50 to 150 and A from -100 to 100, so the tap at 0 lies on both and
            // the later sibling wins.
            case "later sibling on top": s.Button("B", canvas, new Vector2(50, 0)); break;
            case "later sibling on top but not usable": s.Button("B", canvas, new Vector2(50, 0)).interactable = false; break;
            case "hidden sibling on top": s.Button("B", canvas, new Vector2(50, 0)).SceneObject.SetActive(false); break;
            case "panel over it": s.Panel("cover", canvas, Vector2.Zero, new Vector2(1080, 400)); break;
            case "panel over it, not a touch target":
                s.Panel("cover", canvas, Vector2.Zero, new Vector2(1080, 400)).GetComponent<UIImage>()!.raycastTarget = false;
                break;
            case "panel over it in a group that lets touches through":
                s.Panel("cover", canvas, Vector2.Zero, new Vector2(1080, 400)).AddComponent<ElementAlpha>().blocksRaycasts = false;
                break;
            case "faded out to alpha 0 still blocks":
                s.Panel("cover", canvas, Vector2.Zero, new Vector2(1080, 400)).AddComponent<ElementAlpha>().alpha = 0f;
                break;
            case "child picture of the button":
                // The icon lies over the tapped point but is A's child, so the touch it takes
                // counts as a click on A.
                s.Panel("icon", a.SceneObject, Vector2.Zero, new Vector2(50, 50));
                break;
            case "higher canvas earlier in the scene":
            {
                // The first canvas made sits higher; the second holds B over the same spot.
                canvas.GetComponent<Canvas>()!.sortingOrder = 5;
                s.Button("B", s.Canvas("second", 1), Vector2.Zero);
                // A must win: it is on the higher canvas.
                Assert.Equal("A", s.TapCanvas(Vector2.Zero));
                // Now 0 against 1 puts B's canvas on top. A's count is already 1 from the tap
                // above, which doesn't matter as the next TapCanvas takes a new copy.
                canvas.GetComponent<Canvas>()!.sortingOrder = 0;
                break;
            }
            case "lower canvas later in the scene":
                s.Button("B", s.Canvas("second", -1), Vector2.Zero);
                break;
        }
        Assert.Equal(expected, s.TapCanvas(Vector2.Zero));
    }

    [Fact]
    public void A_tap_beside_every_button_clicks_nothing_and_each_button_gets_its_own_taps()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        s.Button("left", canvas, new Vector2(-300, 0));
        s.Button("right", canvas, new Vector2(300, 0));
        // Set again after Button has placed it: anchor (1, 1) with offset (-60, -60) puts the
        // centre 60 units in from both edges, at (480, 900) from the canvas centre.
        s.Button("corner", canvas, Vector2.Zero, new Vector2(100, 100)).GetComponent<RectTransform>()!
            .Set(new Vector2(1, 1), new Vector2(-60, -60), new Vector2(100, 100));

        Assert.Equal("none", s.TapCanvas(Vector2.Zero));
        // The left button spans x from -400 to -200 and y from -50 to 50. The point (-201, 49) is
        // one unit inside its corner, and -197 in the next check is three units outside its edge.
        Assert.Equal("left", s.TapCanvas(new Vector2(-300 + 99, 49)));
        Assert.Equal("none", s.TapCanvas(new Vector2(-300 + 103, 0)));
        Assert.Equal("right", s.TapCanvas(new Vector2(300, -49)));
        // Anchored to the top right corner of the canvas (540, 960 units from the centre).
        Assert.Equal("corner", s.TapCanvas(new Vector2(540 - 60, 960 - 60)));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_over_the_same_usable_button()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        var a = s.Button("A", canvas, new Vector2(-300, 0));
        s.Button("B", canvas, new Vector2(300, 0));
        // Touches on the host are in pixels: 270 - 150 = 120 is canvas x -300, the middle of A,
        // and 420 is the middle of B. A Step after each event puts press, move and release in
        // separate frames.
        var h = s.Host;

        // Pressed on A, released on B: nothing.
        h.TouchDown(270 - 150, 480); h.Step();
        h.TouchMove(270 + 150, 480); h.Step();
        h.TouchUp(270 + 150, 480); h.Step();
        // Pressed on the playfield, released on A: nothing.
        h.TouchDown(270, 100); h.Step();
        h.TouchUp(270 - 150, 480); h.Step();
        Assert.Equal(0, s.Clicks["A"] + s.Clicks["B"]);

        // Down and up in one frame over A clicks it once.
        h.TouchDown(270 - 150, 480);
        h.TouchUp(270 - 150, 480);
        h.Step();
        Assert.Equal(1, s.Clicks["A"]);

        // Made unusable while held: the release clicks nothing.
        h.TouchDown(270 - 150, 480); h.Step();
        a.interactable = false;
        h.TouchUp(270 - 150, 480); h.Step();
        Assert.Equal(1, s.Clicks["A"]);
        Assert.Equal(1, h.Runtime.UI.ClickCount);
    }

    [Fact]
    public void The_UI_query_tells_touch_targets_from_the_open_playfield()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        s.Button("A", canvas, Vector2.Zero);
        var label = new SceneObject("label", canvas);
        label.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0, 500), new Vector2(400, 100));
        var text = label.AddComponent<UIText>();
        var ui = s.Host.Runtime.UI;
        var rt = s.Host.Runtime;

        Assert.True(ui.IsOverUI(rt, new Vector2(270, 480)));
        Assert.False(ui.IsOverUI(rt, new Vector2(270, 100)));
        Assert.Same(canvas.FindChild("A")!.GetComponent<Button>(), ui.ButtonAt(rt, new Vector2(270, 480)));
        // Texts let touches through unless asked to stop them.
        Assert.False(ui.IsOverUI(rt, new Vector2(270, 480 + 250)));
        text.raycastTarget = true;
        Assert.True(ui.IsOverUI(rt, new Vector2(270, 480 + 250)));
        Assert.Null(ui.ButtonAt(rt, new Vector2(270, 480 + 250)));
    }

    [Fact]
    public void Buttons_follow_a_resized_screen()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        s.Button("A", canvas, new Vector2(300, 600));
        // 1080 × 1920 pixels: one canvas unit per pixel.
        s.Host.Runtime.ScreenSize = new Vector2(1080, 1920);
        var rt = s.Host.Runtime;
        // The centre is now (540, 960) and a unit is a pixel, so A spans x from 740 to 940: 935
        // hits and 945 misses. No frame is stepped after the resize, so the query itself must go
        // by the new size.
        Assert.NotNull(rt.UI.ButtonAt(rt, new Vector2(540 + 300 + 95, 960 + 600 + 45)));
        Assert.Null(rt.UI.ButtonAt(rt, new Vector2(540 + 300 + 105, 960 + 600)));
    }
}
