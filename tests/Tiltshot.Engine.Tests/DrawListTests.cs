/*
 * Builds small scenes without a window and checks what the draw list then holds: which items, in
 * which order, and at what pixel places, sizes and colours. A test fills a Stage with cameras,
 * sprites, labels and canvas pieces, calls Build, and reads the result through Names for the order
 * or ItemOf for one component's item. In the lists, a camera's world items stand between its view
 * item and an end item, and canvas items follow after the views with no such brackets. Stage.Build
 * refills the runtime's one list, so whatever must outlive another build is copied out first.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>
/// Expected pixels are counted from the top left with y down, while world, viewport and canvas
/// coordinates have y up; most of the subtractions in the expected values come from that.
/// </summary>
public class DrawListTests
{
    // A 540 × 960 screen; a camera of orthographic size 4.8 sees 9 × 9.6 world units, 100 pixels a unit.
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The host owns the runtime that all the scene objects below are made in, so a stage must
        /// be disposed of, which the tests do with a using declaration.
        /// </summary>
        public readonly FrameHost Host = new();
        public Runtime Runtime => Host.Runtime;

        /// <summary>
        /// The camera stands at z -10 looking toward larger z, so a sprite with a larger z is
        /// farther away. The default mask of -1 has every bit set and so sees all layers. The
        /// viewport is nullable only because a default argument must be a constant, and null means
        /// the full screen.
        /// </summary>
        public Camera Camera(string name, float depth = 0, int mask = -1, ViewRect? viewport = null, float z = -10)
        {
            var o = new SceneObject(name, Runtime);
            o.Transform.Position = new Vector3(0, 0, z);
            var c = o.AddComponent<Camera>();
            c.orthographicSize = 4.8f;
            c.depth = depth;
            c.cullingMask = mask;
            c.viewport = viewport ?? ViewRect.Full;
            return c;
        }

        /// <summary>
        /// The layer is an index, while a camera's mask is a set of bits: layer 3 is seen by a mask
        /// holding 1 &lt;&lt; 3. The order in which a test calls this matters, since scene order
        /// settles ties in drawing.
        /// </summary>
        public Sprite Sprite(string name, Vector3 at, int order = 0, int layer = 0, SceneObject? parent = null, float size = 1f)
        {
            var o = parent == null ? new SceneObject(name, Runtime) : new SceneObject(name, parent);
            o.Layer = layer;
            o.Transform.Position = at;
            var s = o.AddComponent<Sprite>();
            s.sortingOrder = order;
            s.size = new Vector2(size, size);
            return s;
        }

        public TextLabel Label(string name, Vector3 at, string text, int order = 0)
        {
            var o = new SceneObject(name, Runtime);
            o.Transform.Position = at;
            var t = o.AddComponent<TextLabel>();
            t.text = text;
            t.sortingOrder = order;
            return t;
        }

        /// <summary>
        /// The parent may be a piece of another canvas, which makes a nested canvas, or a plain
        /// object above the canvas, as the button test uses.
        /// </summary>
        public SceneObject Canvas(string name, int sortingOrder = 0, SceneObject? parent = null)
        {
            var o = parent == null ? new SceneObject(name, Runtime) : new SceneObject(name, parent);
            o.AddComponent<Canvas>().sortingOrder = sortingOrder;
            o.AddComponent<RectTransform>();
            return o;
        }

        /// <summary>An image of 200 × 100 canvas units (100 × 50 pixels) at a canvas point.</summary>
        public UIImage Image(string name, SceneObject parent, Vector2 at = default, float alpha = 1f)
        {
            // Both anchors are the parent's middle, so the point is an offset from there: (5000,
            // 0) lies 2500 pixels to the right of the centre, far off a screen 540 pixels wide.
            var o = new SceneObject(name, parent);
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), at, new Vector2(200, 100));
            var img = o.AddComponent<UIImage>();
            img.color = new Color(1, 1, 1, alpha);
            return img;
        }

        /// <summary>
        /// The group is put on the object itself, so it fades that object's own image as well as
        /// what is below it.
        /// </summary>
        public static ElementAlpha Group(SceneObject o, float alpha, bool interactable = true)
        {
            var g = o.AddComponent<ElementAlpha>();
            g.alpha = alpha;
            g.interactable = interactable;
            return g;
        }

        /// <summary>
        /// The same list object comes back at each call with its contents replaced, so items read
        /// from an earlier build do not survive a later one. Using the runtime's list also
        /// exercises what it keeps between builds, which a new DrawList would not.
        /// </summary>
        public DrawList Build()
        {
            Runtime.DrawList.Build(Runtime);
            return Runtime.DrawList;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The drawn items as "view:NAME", "end" and the names of what they draw.</summary>
    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        foreach (var it in list.Items)
        {
            // The end item is matched before the default case, so its source is not looked at; the
            // other kinds must come from a component, whose object name is used. A component that
            // draws several items gives its name several times.
            names.Add(it.Kind switch
            {
                DrawItemKind.View => "view:" + ((Component)it.Source!).Name,
                DrawItemKind.EndView => "end",
                _ => ((Component)it.Source!).Name,
            });
        }
        return names;
    }

    /// <summary>
    /// Matches by reference, not by name, because two components on one object share its name. The
    /// first match is returned, and a missing item fails the test with the name instead of giving
    /// back an empty item whose values would mislead.
    /// </summary>
    private static DrawItem ItemOf(DrawList list, Component source)
    {
        foreach (var it in list.Items)
            if (ReferenceEquals(it.Source, source)) return it;
        throw new Xunit.Sdk.XunitException($"{source.Name} is not in the list");
    }

    /// <summary>
    /// Creation order, depth and visibility are set against each other here: the camera made first
    /// has the greatest depth, and the one with the lowest depth is disabled, so neither scene
    /// order nor a missed check could give the expected list.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_increasing_depth_each_in_its_viewport_with_the_layers_it_sees()
    {
        using var s = new Stage();
        // Made first, drawn last.
        var top = s.Camera("top", depth: 1, mask: 1 << 3, viewport: new ViewRect(0, 0.5f, 1, 0.5f));
        // The inverted mask sees every layer but 3, so ground and marker are each drawn by exactly
        // one of the two cameras.
        s.Camera("main", depth: 0, mask: ~(1 << 3));
        s.Camera("off", depth: -1).Enabled = false;
        s.Sprite("ground", Vector3.Zero, layer: 0);
        s.Sprite("marker", new Vector3(0, 2.4f, 0), layer: 3);
        // It is on layer 0, which the main camera does see, so only its place behind that camera
        // at z -10 can keep it out.
        s.Sprite("behind", new Vector3(0, 0, -10.1f)); // behind the cameras' near plane

        var list = s.Build();
        Assert.Equal(["view:main", "ground", "end", "view:top", "marker", "end"], Names(list));

        // Index 3 follows the main camera's three items: its view, ground and its end.
        var view = list.Items[3];
        Assert.Same(top, view.Source);
        // The viewport starts at 0.5 of the height measured from the bottom, so it covers pixel
        // rows 0 to 480 from the top, with its middle at 240.
        Assert.Equal(new Vector2(270, 240), view.Center); // the upper half of the screen, y down
        Assert.Equal(new Vector2(540, 480), view.Size);
        Assert.True(view.Clear);
        // The top camera is half as tall, so its units are half as many pixels, around its own centre.
        var marker = list.Items[4];
        // The view is 480 pixels tall for 9.6 units, which makes 50 pixels a unit, and the sprite
        // is one unit wide.
        Assert.Equal(50, marker.Size.X, 3);
        Assert.Equal(50, marker.Size.Y, 3);
        Assert.Equal(270, marker.Center.X, 3);
        // The marker is 2.4 units up, so 120 pixels at 50 a unit, taken away because pixel y runs
        // down.
        Assert.Equal(240 - 120, marker.Center.Y, 3);
    }

    /// <summary>
    /// The name in the last column is the one drawn first, so it lies underneath. In the second row
    /// A has order 0 at z 5 and B has order 1 at z 0: A comes first for its lower order, although B
    /// was made first. The last row repeats the tie with negative orders.
    /// </summary>
    public static TheoryData<int, float, int, float, bool, string> WorldTies => new()
    {
        // order A, z A, order B, z B, A made first in the scene, which is drawn first
        { 1, 0f, 0, 0f, true, "B" },       // the higher sorting order on top, whatever comes first
        { 0, 5f, 1, 0f, false, "A" },      // ... and whatever is farther
        { 0, 0f, 0, 2f, true, "B" },       // same order: the farther first
        { 0, 2f, 0, 0f, false, "A" },
        { 0, 1f, 0, 1f, true, "A" },       // same order and distance: scene order
        { 0, 1f, 0, 1f, false, "B" },
        { -3, 0f, -3, 0f, false, "B" },
    };

    [Theory]
    [MemberData(nameof(WorldTies))]
    public void Sprites_draw_by_sorting_order_then_the_farther_first_then_scene_order(int orderA, float zA, int orderB, float zB, bool aFirst, string expectedFirst)
    {
        using var s = new Stage();
        s.Camera("cam");
        if (aFirst) { s.Sprite("A", new Vector3(0, 0, zA), orderA); s.Sprite("B", new Vector3(0.5f, 0, zB), orderB); }
        else { s.Sprite("B", new Vector3(0.5f, 0, zB), orderB); s.Sprite("A", new Vector3(0, 0, zA), orderA); }

        // Index 0 is the camera's view item, so the two sprites are at 1 and 2.
        var names = Names(s.Build());
        Assert.Equal(expectedFirst, names[1]);
        Assert.Equal(expectedFirst == "A" ? "B" : "A", names[2]);
    }

    /// <summary>
    /// The label is made before child and sibling but has sorting order 1, so it comes after all
    /// the sprites of order 0. Child comes before sibling because a subtree is finished before the
    /// next root; going level by level would swap them. The empty label adds no item.
    /// </summary>
    [Fact]
    public void World_texts_share_the_sprites_order_and_scene_order_is_depth_first()
    {
        using var s = new Stage();
        s.Camera("cam");
        var parent = s.Sprite("parent", Vector3.Zero).SceneObject;
        s.Label("label", new Vector3(1, 0, 0), "7", order: 1);
        s.Sprite("child", new Vector3(0, 1, 0), parent: parent);
        s.Sprite("sibling", new Vector3(0, -1, 0));
        s.Label("empty", Vector3.Zero, "");

        Assert.Equal(["view:cam", "parent", "child", "sibling", "label", "end"], Names(s.Build()));
    }

    /// <summary>
    /// Small scenes may not show a sort that loses the order of equal items. Here 600 sprites share
    /// at most 5 orders and 4 distances, so many are tied and only scene order can tell them apart.
    /// </summary>
    [Fact]
    public void A_large_scene_keeps_the_world_order_after_sorting()
    {
        using var s = new Stage();
        s.Camera("cam");
        // The fixed seed gives the same scene on every run, so a failure can be repeated.
        var random = new SeededRandom(7);
        var made = new List<(string name, int order, float z, int index)>();
        for (int i = 0; i < 600; i++)
        {
            int order = random.Range(0, 4);
            float z = random.Range(0, 3);
            s.Sprite("s" + i, new Vector3(random.Range(-2f, 2f), random.Range(-4f, 4f), z), order); // all in view
            made.Add(("s" + i, order, z, i));
        }
        // The expected order is reckoned apart from the draw list: lower sorting order, then
        // larger z, then the index of creation, which equals scene order because all the sprites
        // are roots.
        var expected = made.OrderBy(m => m.order).ThenByDescending(m => m.z).ThenBy(m => m.index).Select(m => m.name);

        var names = Names(s.Build());
        // Skips the view item and stops before the end item.
        Assert.Equal(expected, names.Skip(1).Take(600));
        // Built again with nothing changed, the list is the same.
        Assert.Equal(names, Names(s.Build()));
    }

    [Fact]
    public void Shapes_wholly_outside_a_view_are_left_out_and_those_reaching_in_are_kept()
    {
        using var s = new Stage();
        // Both cameras stand at the same world point and see the same things, so the two halves of
        // the expected list are alike. The orthographic size fixes the height seen; the width
        // follows from the viewport's shape.
        s.Camera("left", viewport: new ViewRect(0, 0, 0.5f, 1));
        s.Camera("right", depth: 1, viewport: new ViewRect(0.5f, 0, 0.5f, 1));
        // Each view is 270 pixels wide at 100 pixels a unit: it sees x from -1.35 to 1.35, y from -4.8 to 4.8.
        s.Sprite("centre", Vector3.Zero);
        s.Sprite("edge", new Vector3(1.8f, 0, 0)); // its left side at 1.3 reaches in
        // Its lower side is at 5.5, above the top edge at 4.8.
        s.Sprite("far", new Vector3(0, 6, 0));
        var turned = s.Sprite("turned", new Vector3(0, 5.4f, 0), size: 1f);
        turned.size = new Vector2(3f, 0.2f);
        // Turned, the bar of length 3 spans y from 3.9 to 6.9 and crosses the edge at 4.8.
        // Unturned it would span only 5.3 to 5.5 and be outside, so leaving it out would mean the
        // rotation was ignored.
        turned.Transform.Rotation = 90f; // a tall thin bar whose end reaches down into the views
        s.Label("far label", new Vector3(0, 9, 0), "12");
        // The text starts at x -9 and runs right into the view, so testing its anchor point alone
        // would wrongly drop it.
        s.Label("long label", new Vector3(-9, 0, 0), "a long line of text that reaches far").alignment = TextAlignment.Left;

        Assert.Equal(["view:left", "centre", "edge", "turned", "long label", "end", "view:right", "centre", "edge", "turned", "long label", "end"],
            Names(s.Build()));
    }

    [Fact]
    public void Hidden_disabled_empty_and_transparent_things_draw_nothing()
    {
        using var s = new Stage();
        s.Camera("cam");
        s.Sprite("shown", Vector3.Zero);
        s.Sprite("hidden", Vector3.Zero).SceneObject.SetActive(false);
        var hiddenParent = s.Sprite("hidden parent", Vector3.Zero);
        // This sprite is itself active and enabled; only its parent's being switched off hides it.
        s.Sprite("under hidden", Vector3.Zero, parent: hiddenParent.SceneObject);
        hiddenParent.SceneObject.SetActive(false);
        s.Sprite("disabled", Vector3.Zero).Enabled = false;
        s.Sprite("clear", Vector3.Zero).color = Color.Clear;
        // A size of zero on one axis is enough to draw nothing.
        s.Sprite("flat", Vector3.Zero).size = new Vector2(1, 0);
        s.Label("blank", Vector3.Zero, "");
        var canvas = s.Canvas("canvas");
        s.Image("image", canvas);
        s.Image("invisible", canvas, alpha: 0f);
        s.Image("off", canvas).Enabled = false;
        var offCanvas = s.Canvas("off canvas");
        s.Image("on off canvas", offCanvas);
        // Only the canvas component is disabled, the object stays active, and that must still keep
        // its image out.
        offCanvas.GetComponent<Canvas>()!.Enabled = false;
        var hiddenPanel = s.Image("hidden panel", canvas).SceneObject;
        s.Image("in hidden panel", hiddenPanel);
        hiddenPanel.SetActive(false);
        s.Image("far away", canvas, new Vector2(5000, 0));

        Assert.Equal(["view:cam", "shown", "end", "image"], Names(s.Build()));
    }

    /// <summary>
    /// The canvases draw in the order a, b, nested, high. The two of order 0 go by scene order, and
    /// high comes last though it was made first. Within a canvas the walk is depth first, so
    /// first's child comes before second.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order_and_each_piece_over_its_parent_and_earlier_siblings()
    {
        using var s = new Stage();
        s.Camera("cam");
        s.Sprite("world", Vector3.Zero);
        var high = s.Canvas("high", sortingOrder: 5);
        s.Image("high piece", high);
        var a = s.Canvas("a");
        var panel = s.Image("panel", a);
        var first = s.Image("first", panel.SceneObject);
        s.Image("first's child", first.SceneObject);
        s.Image("second", panel.SceneObject);
        // Nested sits under panel but has order 2 of its own, so it leaves its parent's run and is
        // drawn after all of a and b.
        var nested = s.Canvas("nested", sortingOrder: 2, parent: panel.SceneObject);
        s.Image("in nested", nested);
        s.Image("last", a);
        var b = s.Canvas("b"); // same order as a, later in the scene
        s.Image("b piece", b);

        Assert.Equal(["view:cam", "world", "end", "panel", "first", "first's child", "second", "last", "b piece", "in nested", "high piece"],
            Names(s.Build()));
    }

    /// <summary>
    /// There is no camera in this scene: canvas pieces are drawn without one.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_into_nested_canvases()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        var outer = s.Image("outer", canvas, alpha: 0.8f);
        Stage.Group(outer.SceneObject, 0.5f);
        var inner = s.Image("inner", outer.SceneObject);
        Stage.Group(inner.SceneObject, 0.5f);
        var text = new SceneObject("caption", inner.SceneObject);
        text.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var caption = text.AddComponent<UIText>();
        caption.text = "GO";
        caption.color = new Color(1, 0, 0, 0.5f);
        var nested = s.Canvas("nested", parent: inner.SceneObject);
        var nestedImage = s.Image("nested image", nested);
        var gone = s.Image("gone", canvas);
        Stage.Group(gone.SceneObject, 0f);
        s.Image("under gone", gone.SceneObject);
        var switchedOff = s.Image("group off", canvas);
        // A disabled group does not count, so its alpha of 0 must leave the image at full
        // strength.
        Stage.Group(switchedOff.SceneObject, 0f).Enabled = false;

        var list = s.Build();
        // The image's own 0.8 times its group's 0.5.
        Assert.Equal(0.4f, ItemOf(list, outer).Color.a, 5);
        // The inner image is opaque, so 0.25 is purely the two groups, 0.5 × 0.5. The caption's
        // own 0.5 on top of that gives 0.125, and the nested canvas passes the same 0.25 on to its
        // image.
        Assert.Equal(0.25f, ItemOf(list, inner).Color.a, 5);
        Assert.Equal(new Color(1, 0, 0, 0.125f), ItemOf(list, caption).Color);
        Assert.Equal(0.25f, ItemOf(list, nestedImage).Color.a, 5);
        Assert.Equal(1f, ItemOf(list, switchedOff).Color.a);
        Assert.DoesNotContain("gone", Names(list));
        Assert.DoesNotContain("under gone", Names(list));
    }

    /// <summary>
    /// The flag says whether the face is expected darker. Each setup name is a case in the test's
    /// switch, save "usable", which changes nothing.
    /// </summary>
    public static TheoryData<string, bool> ButtonCases => new()
    {
        { "usable", false },
        { "not interactable", true },
        { "button disabled", true },
        { "group forbids touches", true },
        { "group far above forbids touches", true },
        { "group allows touches", false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_button_that_cannot_be_used_is_drawn_darker(string setup, bool darker)
    {
        using var s = new Stage();
        // A plain object above the canvas, so the case of a group far above shows that the search
        // for groups goes on past the canvas.
        var top = new SceneObject("top", s.Runtime);
        var canvas = s.Canvas("canvas", parent: top);
        var panel = s.Image("panel", canvas);
        var face = s.Image("face", panel.SceneObject);
        face.color = new Color(0.8f, 0.6f, 0.4f, 0.9f);
        var button = face.SceneObject.AddComponent<Button>();
        button.image = face;
        button.disabledDimming = 0.25f;
        switch (setup)
        {
            case "not interactable": button.interactable = false; break;
            case "button disabled": button.Enabled = false; break;
            case "group forbids touches": Stage.Group(panel.SceneObject, 1f, interactable: false); break;
            case "group far above forbids touches": Stage.Group(top, 1f, interactable: false); break;
            case "group allows touches": Stage.Group(panel.SceneObject, 1f); break;
        }
        // Ties the look to the behaviour: what is drawn darker must be exactly what the button
        // itself reports as not usable.
        Assert.Equal(!darker, button.IsUsable);

        var drawn = ItemOf(s.Build(), face).Color;
        // A dimming of 0.25 leaves three quarters of each colour: 0.8, 0.6 and 0.4 become 0.6,
        // 0.45 and 0.3. Alpha stays at 0.9, so the button gets darker, not fainter.
        var expected = darker ? new Color(0.6f, 0.45f, 0.3f, 0.9f) : face.color;
        Assert.Equal(expected.r, drawn.r, 5);
        Assert.Equal(expected.g, drawn.g, 5);
        Assert.Equal(expected.b, drawn.b, 5);
        Assert.Equal(0.9f, drawn.a, 5);
    }

    [Fact]
    public void Only_the_buttons_own_picture_is_darkened()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        var face = s.Image("face", canvas);
        var button = face.SceneObject.AddComponent<Button>();
        button.interactable = false;
        var other = s.Image("other", canvas);
        // Two images share one object, which is why the button's image is named outright below:
        // only the named one may darken, and this one stays at 1.
        var decoration = other.SceneObject.AddComponent<UIImage>(); // a second image beside the button's own
        other.SceneObject.AddComponent<Button>().image = other;
        other.SceneObject.GetComponent<Button>()!.interactable = false;

        var list = s.Build();
        Assert.Equal(0.5f, ItemOf(list, face).Color.r, 5); // no picture named: its image is the one
        Assert.Equal(0.5f, ItemOf(list, other).Color.r, 5);
        Assert.Equal(1f, ItemOf(list, decoration).Color.r, 5);
    }

    public static TheoryData<string> Layouts => new() { "plain", "stretched", "scaled", "pivot", "no rect between", "deep" };

    /// <summary>
    /// Two reckonings of the same rectangle are compared, the RectTransform's own and the draw
    /// list's, so a change in the layout rules must be made in both. "plain" has no case in the
    /// switch and keeps the parent as first set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_piece_is_placed_where_its_rectangle_reckons_it(string layout)
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        var parent = new SceneObject("parent", canvas);
        var prt = parent.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(100, -300), new Vector2(600, 400));
        var leafParent = parent;
        switch (layout)
        {
            case "stretched": prt.Stretch(40, 100, 20, 60); break;
            case "scaled": parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1); break;
            case "pivot": prt.pivot = new Vector2(0, 1); prt.anchorMin = prt.anchorMax = new Vector2(0.2f, 0.9f); break;
            case "no rect between":
                // An object with no RectTransform stands between two that have one, and its local
                // offset must still be counted.
                leafParent = new SceneObject("plain object", parent);
                leafParent.Transform.LocalPosition = new Vector3(30, 40, 0);
                break;
            case "deep":
                parent.Transform.LocalScale = new Vector3(2, 2, 1);
                leafParent = new SceneObject("middle", parent);
                leafParent.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0), new Vector2(-50, 25), new Vector2(100, 80), new Vector2(0.25f, 0.75f));
                // Uneven scales, one of them negative, pile up on the parent's scale of 2, so a
                // scale applied in the wrong order or to the wrong axis shows.
                leafParent.Transform.LocalScale = new Vector3(0.5f, -1, 1);
                break;
        }
        var leaf = new SceneObject("leaf", leafParent);
        var rt = leaf.AddComponent<RectTransform>();
        // Anchors that lie apart make the leaf's size depend on its parent's, and no value is the
        // same on both axes, so swapped axes or a forgotten pivot cannot pass.
        rt.anchorMin = new Vector2(0.1f, 0.2f);
        rt.anchorMax = new Vector2(0.6f, 0.9f);
        rt.pivot = new Vector2(0.3f, 0.6f);
        rt.sizeDelta = new Vector2(10, -20);
        rt.anchoredPosition = new Vector2(15, -5);
        var img = leaf.AddComponent<UIImage>();

        var (center, size) = rt.CanvasRect();
        var c = canvas.GetComponent<Canvas>()!;
        Vector2 screen = c.CanvasToScreen(center);
        var item = ItemOf(s.Build(), img);
        Assert.Equal(screen.X, item.Center.X, 3);
        // The canvas gives screen points with y up, the list has y down, hence 960 minus.
        Assert.Equal(960 - screen.Y, item.Center.Y, 3);
        Assert.Equal(size.X * c.scaleFactor, item.Size.X, 3);
        Assert.Equal(size.Y * c.scaleFactor, item.Size.Y, 3);
    }

    [Fact]
    public void A_polyline_is_its_segments_with_round_joins_then_its_dots_inside_its_rectangle()
    {
        using var s = new Stage();
        var canvas = s.Canvas("canvas");
        var o = new SceneObject("plot", canvas);
        // 400 × 200 canvas units (200 × 100 pixels) centred on the screen: its bottom left is pixel (170, 530).
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var group = Stage.Group(o, 0.5f);
        var line = o.AddComponent<UIPolyline>();
        line.lineWidth = 8f;
        line.dotSize = 20f;
        line.color = new Color(1, 0, 0, 1);
        line.dotColor = new Color(0, 0, 1, 0.8f);
        // Points are fractions of the rectangle with y up: (0.5, 1) is the middle of the top edge,
        // pixel (170 + 100, 530 - 100) = (270, 430).
        line.Add(0f, 0f);
        line.Add(0.5f, 1f);
        line.Add(1f, 0.5f);

        var items = s.Build().Items.ToArray();
        // Two segments with one join between them, then three dots; the outer ends of the line get
        // no join.
        Assert.Equal([DrawItemKind.Line, DrawItemKind.Shape, DrawItemKind.Line, DrawItemKind.Shape, DrawItemKind.Shape, DrawItemKind.Shape],
            items.Select(i => i.Kind));
        Assert.Equal(new Vector2(170, 530), items[0].Center);
        Assert.Equal(new Vector2(270, 430), items[0].End);
        Assert.Equal(4f, items[0].Size.X); // 8 canvas units, half a pixel each
        Assert.Equal(new Color(1, 0, 0, 0.5f), items[0].Color);
        // The join at the middle point is a circle as wide as the line.
        Assert.Equal(SpriteShape.Circle, items[1].Shape);
        Assert.Equal(new Vector2(270, 430), items[1].Center);
        Assert.Equal(new Vector2(4, 4), items[1].Size);
        Assert.Equal(new Vector2(370, 480), items[2].End);
        // Then a dot on every point, over the line.
        Assert.Equal([new Vector2(170, 530), new Vector2(270, 430), new Vector2(370, 480)], items[3..].Select(i => i.Center));
        Assert.All(items[3..], i => Assert.Equal(new Vector2(10, 10), i.Size));
        // The dots' own alpha of 0.8 times the group's 0.5.
        Assert.All(items[3..], i => Assert.Equal(new Color(0, 0, 1, 0.4f), i.Color));

        line.dotSize = 0f;
        line.lineWidth = 0f;
        Assert.Empty(s.Build().Items.ToArray());
        // The line is given its width back so that the next empty list can only be due to the
        // group's alpha.
        line.lineWidth = 8f;
        group.alpha = 0f;
        Assert.Empty(s.Build().Items.ToArray());
    }

    [Fact]
    public void A_camera_picture_holds_only_that_cameras_world_at_the_pictures_size()
    {
        using var s = new Stage();
        var cam = s.Camera("cam", viewport: new ViewRect(0, 0, 0.5f, 1));
        s.Camera("other", depth: 1);
        s.Sprite("ball", new Vector3(1, 0, 0));
        s.Image("hud", s.Canvas("canvas"));
        // A list apart from the runtime's, filled for one camera only: the other camera and the
        // canvas must not appear in it.
        var list = new DrawList();

        list.BuildCamera(s.Runtime, cam, new Vector2(200, 400));
        Assert.Equal(["view:cam", "ball", "end"], Names(list));
        // The camera's viewport still counts, now as a share of the picture: the left half of 200
        // pixels is 100 wide, so its middle is at 50.
        Assert.Equal(new Vector2(50, 200), list.Items[0].Center);
        // The picture's 400 pixels over 9.6 units make about 41.67 a unit, so the ball at x 1 lies
        // near 91.67.
        Assert.Equal(50 + 400 / 9.6f, list.Items[1].Center.X, 3);
        Assert.Equal(200, list.Items[1].Center.Y, 3);
    }

    // A list built again after a change must match one a fresh walk of the scene makes: the
    // runtime's list walks the scene only after it changed in make-up or in what is shown.
    public static TheoryData<string> SceneChanges => new()
    {
        "child added", "object hidden", "object shown", "moved under another parent", "sibling order",
        "sprite added", "object destroyed", "sprite destroyed", "retired", "sprite disabled",
        "text emptied", "moved", "camera disabled", "camera added", "canvas added", "image hidden",
    };

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void A_list_built_again_after_a_change_matches_a_fresh_walk(string change)
    {
        using var s = new Stage();
        var cam = s.Camera("cam");
        var a = s.Sprite("a", new Vector3(-1, 0, 0)).SceneObject;
        var b = s.Sprite("b", new Vector3(1, 0, 0)).SceneObject;
        var child = s.Sprite("child", new Vector3(0, 1, 0), parent: a);
        var second = s.Sprite("second child", new Vector3(0, 1.5f, 0), parent: a);
        var later = s.Sprite("later", new Vector3(0, -1, 0));
        // Hidden before the first build, so that the case which shows it changes something the
        // list has not drawn yet.
        later.SceneObject.SetActive(false);
        var label = s.Label("label", new Vector3(0, 2, 0), "3");
        var bare = new SceneObject("bare", s.Runtime);
        var holder = new SceneObject("holder", s.Runtime);
        holder.SetActive(false);
        var canvas = s.Canvas("canvas");
        var image = s.Image("image", canvas);
        // This build must come before the change: it gives the runtime's list something to
        // remember. Without it the build after the change would be a first walk itself and could
        // not be out of date.
        s.Build();

        switch (change)
        {
            case "child added": s.Sprite("new", new Vector3(0, 3, 0), parent: b); break;
            case "object hidden": a.SetActive(false); break;
            case "object shown": later.SceneObject.SetActive(true); break;
            case "moved under another parent": child.SceneObject.SetParent(b); break;
            case "sibling order": second.SceneObject.SiblingIndex = 0; break;
            case "sprite added": bare.AddComponent<Sprite>(); break;
            case "object destroyed": s.Runtime.DestroyImmediate(a); break;
            // Unlike the immediate call above, this destruction is asked for and then given a
            // frame to take effect before the list is built.
            case "sprite destroyed": s.Runtime.Destroy(child); s.Host.Step(); break;
            case "retired": s.Runtime.Retire(b, holder, now: true); break;
            case "sprite disabled": child.Enabled = false; break;
            case "text emptied": label.text = ""; break;
            // The names stay the same when an object only moves; the comparison of centres at the
            // end is what catches old positions.
            case "moved": a.Transform.LocalPosition = new Vector3(2, 2, 0); break;
            case "camera disabled": cam.Enabled = false; break;
            case "camera added": s.Camera("second", depth: 1); break;
            case "canvas added": s.Image("other image", s.Canvas("other", sortingOrder: 1)); break;
            case "image hidden": image.SceneObject.SetActive(false); break;
        }

        var again = s.Build();
        var fresh = new DrawList();
        fresh.Build(s.Runtime);
        Assert.Equal(Names(fresh), Names(again));
        // The names were found equal just before, so both lists have the same length and the index
        // is good for both.
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh.Items[i].Center, again.Items[i].Center);
    }

    [Fact]
    public void Building_again_allocates_nothing()
    {
        using var s = new Stage();
        s.Camera("cam");
        s.Camera("second", depth: 1, viewport: new ViewRect(0, 0, 0.5f, 0.5f));
        // Whole-number division lays the sprites out in rows from y -4 to 4, with mixed distances
        // and orders so that the sort has real work.
        for (int i = 0; i < 500; i++) s.Sprite("s" + i, new Vector3(i % 9 - 4, i / 60 - 4, i % 3), order: i % 4);
        for (int i = 0; i < 50; i++) s.Label("l" + i, new Vector3(i % 9 - 4, 0, 0), "12");
        var canvas = s.Canvas("canvas");
        for (int i = 0; i < 40; i++)
        {
            var img = s.Image("i" + i, canvas, new Vector2(i * 20 - 400, 0));
            Stage.Group(img.SceneObject, 0.5f);
            // Every second button is unusable, so the dimming is part of what is measured too.
            img.SceneObject.AddComponent<Button>().interactable = i % 2 == 0;
        }
        // The first builds may allocate while the list's storage grows to the size of the scene,
        // so they are done before measuring.
        s.Build();
        s.Build();

        // A build that allocates does so every time. What the runtime allocates once on its own
        // account (seen while code is being recompiled under load) must not fail the test.
        long least = long.MaxValue;
        // Stops at the first round of ten builds that allocates nothing. A build that took 24
        // bytes each time would leave 240 as the least over all 20 rounds and fail, while a single
        // stray allocation spoils only its own round.
        for (int round = 0; round < 20 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) s.Build();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // An empty list would allocate nothing either; this makes sure the builds measured really
        // drew a large scene.
        Assert.True(s.Runtime.DrawList.Count > 600 + 40);
    }

    [Fact]
    public void The_frame_builds_the_list_headless_when_asked()
    {
        using var s = new Stage();
        s.Camera("cam");
        s.Sprite("ball", Vector3.Zero);
        s.Host.Step();
        // Without a window a frame does not build the list by default, so it is still empty.
        Assert.Equal(0, s.Runtime.DrawList.Count);

        s.Runtime.BuildsDrawList = true;
        s.Host.Step();
        // Reads the runtime's list directly, since the stage's Build would fill it and prove
        // nothing about the frame.
        Assert.Equal(["view:cam", "ball", "end"], Names(s.Runtime.DrawList));
    }
}
