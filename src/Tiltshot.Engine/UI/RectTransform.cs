using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The rectangle of a UI piece inside its parent's rectangle: anchors (shares of the parent's
/// size), a pivot (share of its own size), an anchored position and a size delta, in canvas
/// units. The anchored position is kept in the object's local position, so moving either moves
/// both; the local scale and rotation are the transform's.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Size beyond the span of the anchors (the whole size when the anchors meet).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The parent's rectangle, or null at a canvas root.</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>Width and height of the parent rectangle; the canvas size at the root.</summary>
    public Vector2 ParentSize
    {
        get
        {
            var p = ParentRect;
            if (p != null) return p.rect;
            return CanvasSize();
        }
    }

    private Vector2 ParentPivot => ParentRect?.pivot ?? new Vector2(0.5f, 0.5f);

    private Vector2 CanvasSize()
    {
        var canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.GetComponentInParent<Canvas>();
        return canvas?.size ?? Runtime.ScreenSize;
    }

    /// <summary>Width and height of this rectangle in canvas units.</summary>
    public Vector2 rect
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() != null && SceneObject.Parent == null) return CanvasSize();
            return (anchorMax - anchorMin) * ParentSize + sizeDelta;
        }
    }

    private Vector2 AnchorOffset()
    {
        if (SceneObject.Parent == null) return Vector2.Zero;
        Vector2 refPoint = anchorMin + (anchorMax - anchorMin) * pivot;
        return (refPoint - ParentPivot) * ParentSize;
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = Transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorOffset();
        }
        set
        {
            Vector2 p = value + AnchorOffset();
            Transform.LocalPosition = new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        }
    }

    public Vector3 localScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Sets the anchors, pivot, position and size in one go.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotShare = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotShare ?? new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>Stretches over the whole parent, with margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The centre of the rectangle in canvas units, relative to the canvas centre, ignoring rotation.</summary>
    public Vector2 CanvasCenter()
    {
        // Walk up composing local positions and scales, as the renderer does.
        Vector2 size = rect;
        Vector2 own = (new Vector2(0.5f, 0.5f) - pivot) * size;
        var t = Transform;
        Vector2 pos = Pos(t) + own * Scale(t);
        for (var p = t.Parent; p != null && p.SceneObject.GetComponent<Canvas>() == null; p = p.Parent)
        {
            Vector2 ps = Scale(p);
            pos = Pos(p) + pos * ps;
        }
        return pos;
    }

    /// <summary>The scale of the piece on the canvas (the product of the local scales up to the canvas).</summary>
    public Vector2 CanvasScale()
    {
        Vector2 s = Scale(Transform);
        for (var p = Transform.Parent; p != null && p.SceneObject.GetComponent<Canvas>() == null; p = p.Parent)
            s *= Scale(p);
        return s;
    }

    /// <summary>The rectangle on the canvas: centre (origin at the canvas centre) and size, after scale.</summary>
    public (Vector2 center, Vector2 size) CanvasRect()
    {
        Vector2 s = CanvasScale();
        Vector2 r = rect * s;
        return (CanvasCenter(), new Vector2(MathF.Abs(r.X), MathF.Abs(r.Y)));
    }

    private static Vector2 Pos(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);
    private static Vector2 Scale(Transform t) => new(t.LocalScale.X, t.LocalScale.Y);
}
