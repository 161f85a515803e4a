using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// What a frame draws, in order, so that a backend only executes it. Built from the live scene:
///
/// - every enabled camera on a shown object, in increasing depth (scene order among equals): a
///   <see cref="DrawItemKind.View"/> with its viewport, then the sprites and world texts on the
///   layers it sees and in front of its near plane, by sorting order, then the farther (larger z)
///   first, then scene order, leaving out those wholly outside its viewport; then an
///   <see cref="DrawItemKind.EndView"/>;
/// - then every enabled canvas on a shown object, in increasing sorting order (scene order among
///   equals): its pieces depth first, each over its parent and earlier siblings, a nested enabled
///   canvas drawn on its own; group alphas multiplied down the tree, a button that cannot be used
///   drawn darker, a polyline as its segments with round joins and then its dots, pieces wholly
///   off the screen left out.
///
/// Hidden objects, disabled components, empty texts and fully transparent colours draw nothing.
/// Pixels are those of the surface (the screen, or an off-screen picture), origin top left.
/// The arrays are kept from one frame to the next and grow only when the scene does.
///
/// The scene is walked only when what it is made of or what of it is shown has changed
/// (<see cref="Runtime.StructureVersion"/>): the walk keeps the objects on the way to a sprite or a world
/// text, each after its parent, and the cameras and canvases; a frame with no such change places
/// those objects again from their transforms and reads the components' own state. A volley in
/// flight is a thousand balls of three objects each: placing the one that is drawn and its parent
/// reads a fraction of what walking all three and their components did, and a frame's build
/// starts with the caches cold from drawing the last one.
/// </summary>
public sealed class DrawList
{
    // Room for a full game scene with a few hundred balls, so steady play never grows them.
    private const int InitialItems = 2048;
    // Pixels around a view or the screen inside which a shape still counts as seen (smoothed edges).
    private const float CullMargin = 2f;
    // The widest glyph is under 1.1 line heights; rows of wrapped text are under 1.5 line heights apart.
    private const float GlyphWidth = 1.1f, RowHeight = 1.5f;

    private DrawItem[] items = new DrawItem[InitialItems];
    private WorldEntry[] world = new WorldEntry[InitialItems];
    private DrawKey[] keys = new DrawKey[InitialItems];
    private DrawKey[] scratch = new DrawKey[InitialItems];
    private Camera[] cameras = new Camera[8];
    private Canvas[] canvases = new Canvas[64];
    private int count, lastCount, worldCount, cameraCount, canvasCount;

    // The last walk: objects on the way to something drawn in the world (each after its parent,
    // with its parent's place, -1 for a root), the sprites and world texts with their object's
    // place, every camera and canvas; all on shown objects, whatever their components' state.
    private SceneObject[] walkObjects = new SceneObject[InitialItems * 2];
    private int[] walkParents = new int[InitialItems * 2];
    private Pose[] poses = new Pose[InitialItems * 2];
    private Component[] walkDrawn = new Component[InitialItems];
    private int[] walkDrawnAt = new int[InitialItems];
    private Camera[] walkCameras = new Camera[8];
    private Canvas[] walkCanvases = new Canvas[64];
    private int walkObjectCount, walkDrawnCount, walkCameraCount, walkCanvasCount;
    private Runtime? walked;
    private int walkedVersion;
    private Vector2 surface;
    private Vector2 screen;

    private struct WorldEntry
    {
        public Component item;
        public int layer;
        public Vector3 position;
        public Vector3 scale;
        public float rotation;
    }

    // Where a UI piece's children sit: canvas point = offset + scale × their local point.
    private struct PieceFrame
    {
        public Vector2 offset, scale;
        /// <summary>The parent's rectangle size, when it has one; otherwise the size of the nearest canvas above.</summary>
        public Vector2 parentSize;
        /// <summary>The nearest canvas at or above the parent, enabled or not.</summary>
        public Canvas nearestCanvas;
        public float alpha;
        public bool interactable;
    }

    /// <summary>The items in drawing order.</summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);
    public int Count => count;
    /// <summary>The pixel size of the surface the list was built for.</summary>
    public Vector2 Surface => surface;

    /// <summary>The whole frame: every camera, then every canvas, on the runtime's screen.</summary>
    public void Build(Runtime runtime)
    {
        Begin(runtime, runtime.ScreenSize);
        for (int i = 0; i < cameraCount; i++) AddCamera(cameras[i]);
        for (int i = 0; i < canvasCount; i++) AddCanvas(canvases[i]);
        Release();
    }

    /// <summary>What one camera sees (the world only, as a camera renders) on a surface of the size.</summary>
    public void BuildCamera(Runtime runtime, Camera camera, Vector2 surfaceSize)
    {
        Begin(runtime, surfaceSize);
        AddCamera(camera);
        Release();
        // Made now and then: it keeps nothing of the scene until the next.
        Forget();
    }

    // ---- gathering ----------------------------------------------------------------------

    private void Begin(Runtime runtime, Vector2 surfaceSize)
    {
        lastCount = count;
        count = worldCount = cameraCount = canvasCount = 0;
        surface = surfaceSize;
        screen = runtime.ScreenSize;
        int version = runtime.StructureVersion;
        if (walked != runtime || walkedVersion != version)
        {
            Forget();
            walked = runtime;
            walkedVersion = version;
            var roots = runtime.Roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i], -1);
        }
        Place();
        DrawOrder.Sort(keys.AsSpan(0, worldCount), scratch);
        SortCameras();
        SortCanvases();
    }

    // Nothing of the scene stays reachable from the list's spare room (the items in use are the backend's).
    private void Release()
    {
        if (lastCount > count) Array.Clear(items, count, lastCount - count);
        Array.Clear(world, 0, worldCount);
        Array.Clear(cameras, 0, cameraCount);
        Array.Clear(canvases, 0, canvasCount);
    }

    private void Forget()
    {
        Array.Clear(walkObjects, 0, walkObjectCount);
        Array.Clear(walkDrawn, 0, walkDrawnCount);
        Array.Clear(walkCameras, 0, walkCameraCount);
        Array.Clear(walkCanvases, 0, walkCanvasCount);
        walkObjectCount = walkDrawnCount = walkCameraCount = walkCanvasCount = 0;
        walked = null;
    }

    // An object's place in the world, composed down the tree as Transform composes it up.
    private struct Pose
    {
        public Vector3 position, scale;
        public float rotation, cos, sin;
    }

    private static Pose Compose(in Pose parent, Transform t)
    {
        Vector3 local = t.LocalPosition;
        float x = local.X * parent.scale.X, y = local.Y * parent.scale.Y;
        var p = new Pose
        {
            position = new Vector3(parent.position.X + x * parent.cos - y * parent.sin, parent.position.Y + x * parent.sin + y * parent.cos,
                parent.position.Z + local.Z * parent.scale.Z),
            scale = t.LocalScale * parent.scale,
            rotation = t.LocalRotation + parent.rotation,
            cos = 1f,
        };
        if (p.rotation != 0f)
        {
            float r = p.rotation * Mathf.Deg2Rad;
            p.cos = MathF.Cos(r);
            p.sin = MathF.Sin(r);
        }
        return p;
    }

    // The shown objects depth first, keeping those that hold or lead to a sprite or a world text.
    // Tests against the sealed types themselves: a generic component lookup here, which meets
    // every component type of the scene, would grow the runtime's shared cast cache mid-play.
    private void Walk(SceneObject o, int parent)
    {
        if (!o.ActiveInHierarchy) return;
        int at = walkObjectCount, drawnBefore = walkDrawnCount;
        if (at == walkObjects.Length) GrowWalkObjects();
        walkObjects[at] = o;
        walkParents[at] = parent;
        walkObjectCount++;
        var comps = o.ComponentArray;
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (c is Sprite || c is TextLabel)
            {
                if (walkDrawnCount == walkDrawn.Length)
                {
                    Array.Resize(ref walkDrawn, walkDrawn.Length * 2);
                    Array.Resize(ref walkDrawnAt, walkDrawn.Length);
                }
                walkDrawn[walkDrawnCount] = c;
                walkDrawnAt[walkDrawnCount++] = at;
            }
            else if (c is Camera cam)
            {
                if (walkCameraCount == walkCameras.Length) Array.Resize(ref walkCameras, walkCameras.Length * 2);
                walkCameras[walkCameraCount++] = cam;
            }
            else if (c is Canvas canvas)
            {
                if (walkCanvasCount == walkCanvases.Length) Array.Resize(ref walkCanvases, walkCanvases.Length * 2);
                walkCanvases[walkCanvasCount++] = canvas;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), at);
        // Nothing drawn at or below it: every object kept after it was dropped the same way.
        if (walkDrawnCount == drawnBefore)
        {
            walkObjects[at] = null!;
            walkObjectCount = at;
        }
    }

    private void GrowWalkObjects()
    {
        int n = walkObjects.Length * 2;
        Array.Resize(ref walkObjects, n);
        Array.Resize(ref walkParents, n);
        Array.Resize(ref poses, n);
    }

    // The walked objects placed from their transforms, then what is drawn on them as it stands.
    private void Place()
    {
        var origin = new Pose { scale = Vector3.One, cos = 1f };
        for (int i = 0; i < walkObjectCount; i++)
        {
            int parent = walkParents[i];
            poses[i] = Compose(in parent < 0 ? ref origin : ref poses[parent], walkObjects[i].Transform);
        }
        for (int i = 0; i < walkDrawnCount; i++)
        {
            var c = walkDrawn[i];
            if (!c.Enabled || c.destroyed) continue;
            if (c is TextLabel t && string.IsNullOrEmpty(t.text)) continue;
            int at = walkDrawnAt[i];
            AddWorld(c, walkObjects[at], in poses[at]);
        }
        for (int i = 0; i < walkCameraCount; i++)
        {
            var cam = walkCameras[i];
            if (cam.Enabled && !cam.destroyed) AddCameraEntry(cam);
        }
        for (int i = 0; i < walkCanvasCount; i++)
        {
            var canvas = walkCanvases[i];
            if (canvas.Enabled && !canvas.destroyed) AddCanvasEntry(canvas);
        }
    }

    private void AddWorld(Component c, SceneObject o, in Pose pose)
    {
        if (worldCount == world.Length) GrowWorld();
        int order = c is Sprite s ? s.sortingOrder : ((TextLabel)c).sortingOrder;
        world[worldCount] = new WorldEntry { item = c, layer = o.Layer, position = pose.position, scale = pose.scale, rotation = pose.rotation };
        keys[worldCount] = new DrawKey { order = order, z = pose.position.Z, sequence = worldCount };
        worldCount++;
    }

    private void GrowWorld()
    {
        int n = world.Length * 2;
        Array.Resize(ref world, n);
        Array.Resize(ref keys, n);
        scratch = new DrawKey[n];
    }

    private void AddCameraEntry(Camera cam)
    {
        if (cameraCount == cameras.Length) Array.Resize(ref cameras, cameras.Length * 2);
        cameras[cameraCount++] = cam;
    }

    private void AddCanvasEntry(Canvas canvas)
    {
        if (canvasCount == canvases.Length) Array.Resize(ref canvases, canvases.Length * 2);
        canvases[canvasCount++] = canvas;
    }

    // Stable insertion sorts: there are few of each.
    private void SortCameras()
    {
        for (int i = 1; i < cameraCount; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    private void SortCanvases()
    {
        for (int i = 1; i < canvasCount; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > c.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private ref DrawItem Add(DrawItemKind kind, object source)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var item = ref items[count++];
        item = default;
        item.Kind = kind;
        item.Source = source;
        return ref item;
    }

    // ---- world --------------------------------------------------------------------------

    private void AddCamera(Camera cam)
    {
        var (vx, vy, vw, vh) = cam.PixelRect(surface);
        if (vw <= 0 || vh <= 0) return;
        float left = vx, top = surface.Y - (vy + vh);
        ref var view = ref Add(DrawItemKind.View, cam);
        view.Center = new Vector2(left + vw * 0.5f, top + vh * 0.5f);
        view.Size = new Vector2(vw, vh);
        view.Clear = cam.clearBackground;
        view.Color = cam.backgroundColor.WithAlpha(1f);

        float upp = cam.UnitsPerPixel(surface);
        if (upp > 0)
        {
            var seen = new Bounds2D(view.Center, new Vector2(vw * 0.5f + CullMargin, vh * 0.5f + CullMargin));
            var eye = new Eye { position = cam.Transform.Position, centerX = vx + vw * 0.5f, centerY = vy + vh * 0.5f, upp = upp };
            for (int i = 0; i < worldCount; i++)
            {
                ref var e = ref world[keys[i].sequence];
                if (!cam.Sees(e.layer) || e.position.Z - eye.position.Z < cam.nearClipPlane) continue;
                if (e.item is Sprite s) AddSprite(in eye, s, in e, seen);
                else AddWorldText(in eye, (TextLabel)e.item, in e, seen);
            }
        }
        Add(DrawItemKind.EndView, cam);
    }

    // A camera's projection, worked out once for all it draws (as Camera.WorldToScreenPoint does).
    private struct Eye
    {
        public Vector3 position;
        public float centerX, centerY, upp;
    }

    private Vector2 ToSurface(in Eye eye, Vector3 world) =>
        new(eye.centerX + (world.X - eye.position.X) / eye.upp, surface.Y - (eye.centerY + (world.Y - eye.position.Y) / eye.upp));

    private void AddSprite(in Eye eye, Sprite s, in WorldEntry e, Bounds2D seen)
    {
        float w = s.size.X * e.scale.X / eye.upp, h = s.size.Y * e.scale.Y / eye.upp;
        if (MathF.Abs(w) < 0.01f || MathF.Abs(h) < 0.01f || s.color.a <= 0f) return;
        Vector2 center = ToSurface(in eye, e.position);
        if (!seen.Overlaps(new Bounds2D(center, TurnedExtents(w, h, e.rotation)))) return;
        ref var item = ref Add(DrawItemKind.Shape, s);
        item.Shape = s.shape;
        item.Texture = s.texture;
        item.Center = center;
        item.Size = new Vector2(w, h);
        item.Rotation = e.rotation;
        item.Color = s.color;
        item.CornerRadius = s.cornerRadius;
        item.RingWidth = s.ringWidth;
    }

    // Half the size of the upright box around a w × h rectangle turned by the degrees.
    private static Vector2 TurnedExtents(float w, float h, float degrees)
    {
        float hw = MathF.Abs(w) * 0.5f, hh = MathF.Abs(h) * 0.5f;
        if (degrees == 0f) return new Vector2(hw, hh);
        float r = degrees * Mathf.Deg2Rad;
        float c = MathF.Abs(MathF.Cos(r)), sn = MathF.Abs(MathF.Sin(r));
        return new Vector2(hw * c + hh * sn, hw * sn + hh * c);
    }

    private void AddWorldText(in Eye eye, TextLabel label, in WorldEntry e, Bounds2D seen)
    {
        float sizePx = label.fontSize * MathF.Abs(e.scale.Y) / eye.upp;
        if (sizePx < 0.25f || label.color.a <= 0f) return;
        Vector2 at = ToSurface(in eye, e.position);
        // The laid-out width is the backend's; any line is shorter than all of the text, in any direction.
        float reach = TextReach(label.text, sizePx);
        if (!seen.Overlaps(new Bounds2D(at, new Vector2(reach, reach)))) return;
        ref var item = ref Add(DrawItemKind.WorldText, label);
        item.Text = label.text;
        item.Center = at;
        item.Rotation = e.rotation;
        item.FontSize = sizePx;
        item.Alignment = label.alignment;
        item.Color = label.color;
    }

    // How far a text of the size can reach from its anchor or box edge, whatever its layout.
    private static float TextReach(string text, float sizePx) => sizePx * (text.Length * (GlyphWidth + RowHeight) + 1f);

    // ---- UI -----------------------------------------------------------------------------

    private void AddCanvas(Canvas canvas)
    {
        var root = canvas.SceneObject;
        float alpha = 1f;
        bool interactable = true;
        // Groups above a nested canvas still count.
        for (var p = root.Parent; p != null; p = p.Parent)
        {
            var group = GroupOn(p);
            if (group == null) continue;
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            if (!group.interactable) interactable = false;
        }
        var frame = new PieceFrame { offset = Vector2.Zero, scale = Vector2.One, nearestCanvas = canvas, alpha = alpha, interactable = interactable };
        AddPiece(canvas, root, in frame, isRoot: true);
    }

    private static ElementAlpha? GroupOn(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ElementAlpha g && !g.destroyed) return g.Enabled ? g : null;
        return null;
    }

    private void AddPiece(Canvas canvas, SceneObject o, in PieceFrame parent, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        RectTransform? rt = null;
        ElementAlpha? group = null;
        Button? button = null;
        Canvas? ownCanvas = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is ElementAlpha g) group ??= g;
            else if (c is Button b) button ??= b;
            else if (c is Canvas cv) ownCanvas ??= cv;
        }
        // A nested canvas is drawn on its own.
        if (!isRoot && ownCanvas != null && ownCanvas.Enabled) return;

        var frame = parent;
        if (group != null && group.Enabled)
        {
            frame.alpha *= Math.Clamp(group.alpha, 0f, 1f);
            if (!group.interactable) frame.interactable = false;
        }
        if (frame.alpha <= 0f) return;

        var t = o.Transform;
        Vector2 pos = new(t.LocalPosition.X, t.LocalPosition.Y), scale = new(t.LocalScale.X, t.LocalScale.Y);
        Vector2 size = frame.parentSize;
        if (rt != null)
        {
            Vector2 center, onCanvas;
            if (isRoot)
            {
                // The root's own rectangle is placed as the rectangle itself reckons it.
                (center, _) = rt.CanvasRect();
                onCanvas = rt.CanvasScale();
                size = rt.rect;
            }
            else
            {
                size = (rt.anchorMax - rt.anchorMin) * parent.parentSize + rt.sizeDelta;
                onCanvas = parent.scale * scale;
                center = parent.offset + parent.scale * (pos + scale * ((new Vector2(0.5f, 0.5f) - rt.pivot) * size));
            }
            AddPieceContents(canvas, o, button, center, size * onCanvas, onCanvas, in frame);
        }

        // The children's frame. A canvas (even a disabled one) starts the composition afresh.
        var children = frame;
        if (isRoot || ownCanvas != null)
        {
            children.offset = Vector2.Zero;
            children.scale = Vector2.One;
        }
        else
        {
            children.offset = parent.offset + parent.scale * pos;
            children.scale = parent.scale * scale;
        }
        if (ownCanvas != null) children.nearestCanvas = ownCanvas;
        children.parentSize = rt != null ? size : children.nearestCanvas.size;
        for (int i = 0; i < o.ChildCount; i++) AddPiece(canvas, o.GetChild(i), in children, false);
    }

    private void AddPieceContents(Canvas canvas, SceneObject o, Button? button, Vector2 center, Vector2 canvasSize, Vector2 onCanvas, in PieceFrame frame)
    {
        float k = canvas.scaleFactor;
        Vector2 screenPoint = canvas.CanvasToScreen(center);
        Vector2 at = new(screenPoint.X, screen.Y - screenPoint.Y);
        Vector2 px = new Vector2(MathF.Abs(canvasSize.X), MathF.Abs(canvasSize.Y)) * k;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.destroyed) continue;
            if (c is UIImage img) AddImage(img, button, at, px, in frame);
            else if (c is UIText txt && !string.IsNullOrEmpty(txt.text)) AddUIText(txt, at, px, txt.fontSize * k * MathF.Abs(onCanvas.Y), frame.alpha);
            else if (c is UIPolyline line && line.Count > 0) AddPolyline(line, at, px, k * MathF.Abs(onCanvas.Y), frame.alpha);
        }
    }

    private bool OnScreen(Vector2 center, Vector2 extents) =>
        MathF.Abs(center.X - screen.X * 0.5f) <= extents.X + screen.X * 0.5f + CullMargin &&
        MathF.Abs(center.Y - screen.Y * 0.5f) <= extents.Y + screen.Y * 0.5f + CullMargin;

    private void AddImage(UIImage img, Button? button, Vector2 at, Vector2 px, in PieceFrame frame)
    {
        var color = img.color;
        if (button != null && (button.image == img || button.image == null) && !Usable(button, frame.interactable))
        {
            float dim = 1f - Math.Clamp(button.disabledDimming, 0f, 1f);
            color = new Color(color.r * dim, color.g * dim, color.b * dim, color.a);
        }
        if (color.a * frame.alpha <= 0f) return;
        if (px.X < 0.01f || px.Y < 0.01f || !OnScreen(at, px * 0.5f)) return;
        ref var item = ref Add(DrawItemKind.Shape, img);
        item.Shape = img.shape;
        item.Texture = img.texture;
        item.Center = at;
        item.Size = px;
        item.Color = color.WithAlpha(color.a * frame.alpha);
        item.CornerRadius = img.cornerRadius;
        item.RingWidth = img.ringWidth;
    }

    // The line's segments with round joins (opaque overlaps hide), then a dot on every point.
    // Points are shares of the rectangle, (0, 0) its bottom left.
    private void AddPolyline(UIPolyline line, Vector2 at, Vector2 box, float unit, float alpha)
    {
        float width = line.lineWidth * unit, dot = line.dotSize * unit;
        if (!OnScreen(at, box * 0.5f + new Vector2(MathF.Max(width, dot), MathF.Max(width, dot)))) return;
        float left = at.X - box.X * 0.5f, bottom = at.Y + box.Y * 0.5f;
        var points = line.Points;
        if (width > 0f && line.color.a * alpha > 0f)
        {
            var color = line.color.WithAlpha(line.color.a * alpha);
            Vector2 from = new(left + points[0].X * box.X, bottom - points[0].Y * box.Y);
            for (int i = 1; i < points.Length; i++)
            {
                Vector2 to = new(left + points[i].X * box.X, bottom - points[i].Y * box.Y);
                ref var segment = ref Add(DrawItemKind.Line, line);
                segment.Center = from;
                segment.End = to;
                segment.Size = new Vector2(width, width);
                segment.Color = color;
                if (i < points.Length - 1) AddDot(line, to, width, color);
                from = to;
            }
        }
        if (dot > 0f && line.dotColor.a * alpha > 0f)
        {
            var color = line.dotColor.WithAlpha(line.dotColor.a * alpha);
            for (int i = 0; i < points.Length; i++)
                AddDot(line, new Vector2(left + points[i].X * box.X, bottom - points[i].Y * box.Y), dot, color);
        }
    }

    private void AddDot(UIPolyline line, Vector2 center, float diameter, Color color)
    {
        ref var item = ref Add(DrawItemKind.Shape, line);
        item.Shape = SpriteShape.Circle;
        item.Center = center;
        item.Size = new Vector2(diameter, diameter);
        item.Color = color;
    }

    // As Button.IsUsable, with the groups above already known from the walk.
    private static bool Usable(Button button, bool groupsAllowTouches) =>
        button.interactable && button.IsActiveAndEnabled && groupsAllowTouches;

    private void AddUIText(UIText txt, Vector2 at, Vector2 box, float sizePx, float alpha)
    {
        if (txt.color.a * alpha <= 0f || sizePx < 0.25f) return;
        float reach = TextReach(txt.text, sizePx);
        if (!OnScreen(at, box * 0.5f + new Vector2(reach, reach))) return;
        ref var item = ref Add(DrawItemKind.UIText, txt);
        item.Text = txt.text;
        item.Center = at;
        item.Size = box;
        item.FontSize = sizePx;
        item.Alignment = txt.alignment;
        item.VerticalAlignment = txt.verticalAlignment;
        item.WordWrap = txt.wordWrap;
        item.Color = txt.color.WithAlpha(txt.color.a * alpha);
    }
}
