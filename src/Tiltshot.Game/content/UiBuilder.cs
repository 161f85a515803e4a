using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Small helpers that build screen pieces in code: rectangles, pictures, texts, buttons, and the
/// effect lists of animated elements. Positions and sizes are canvas units (1080 × 1920, origin
/// at the centre, y up).
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The root of a screen: a canvas drawn at the given order.</summary>
    /// <summary>A screen's root canvas; a screen (the default) goes on the screen stack when shown and holds the game.</summary>
    public static SceneObject Screen(Runtime runtime, string name, int sortingOrder, bool isScreen = true)
    {
        var o = new SceneObject(name, runtime);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.isScreen = isScreen;
        o.AddComponent<RectTransform>();
        return o;
    }

    public static SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(Centre, position, size);
        return o;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static SceneObject Stretched(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static UIImage Image(SceneObject o, Color color, SpriteShape shape = SpriteShape.RoundedRectangle, float corner = 0.2f, Texture? texture = null, bool blocksTouches = true)
    {
        var image = o.AddComponent<UIImage>();
        image.color = color;
        image.shape = texture != null ? SpriteShape.Texture : shape;
        image.cornerRadius = corner;
        image.texture = texture;
        image.raycastTarget = blocksTouches;
        return image;
    }

    /// <summary>A picture that lets touches through to what lies below.</summary>
    public static UIImage Picture(string name, SceneObject parent, Vector2 position, Vector2 size, Texture texture, Color? tint = null)
    {
        var o = Rect(name, parent, position, size);
        return Image(o, tint ?? Color.White, texture: texture, blocksTouches: false);
    }

    public static UIText Text(string name, SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var o = Rect(name, parent, position, size);
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>An alpha group on the piece, so effects can fade it and everything under it.</summary>
    public static ElementAlpha Alpha(SceneObject o, float alpha = 1f)
    {
        var a = o.GetComponent<ElementAlpha>() ?? o.AddComponent<ElementAlpha>();
        a.alpha = alpha;
        return a;
    }

    /// <summary>A round button: a coloured disc with a white picture on it.</summary>
    public static Button RoundButton(string name, SceneObject parent, Vector2 position, float diameter, Color color, Texture icon, float iconShare = 0.55f, Action? onClick = null)
    {
        var o = Rect(name, parent, position, new Vector2(diameter, diameter));
        var face = Image(o, color, SpriteShape.Circle);
        var button = o.AddComponent<Button>();
        button.image = face;
        Picture("Icon", o, Vector2.Zero, new Vector2(diameter * iconShare, diameter * iconShare), icon);
        if (onClick != null) button.AddClickHandler(onClick);
        return button;
    }

    /// <summary>A rounded pill with a caption and, optionally, a picture before it.</summary>
    public static Button PillButton(string name, SceneObject parent, Vector2 position, Vector2 size, Color color, string caption, Color textColor, Texture? icon = null, Action? onClick = null)
    {
        var o = Rect(name, parent, position, size);
        var face = Image(o, color, SpriteShape.RoundedRectangle, corner: 0.5f);
        var button = o.AddComponent<Button>();
        button.image = face;
        float font = size.Y * 0.42f;
        if (icon != null)
        {
            float iconSize = size.Y * 0.62f;
            float textWidth = caption.Length * font * 0.62f;
            float total = iconSize + 24f + textWidth;
            float left = -total / 2f;
            Picture("Icon", o, new Vector2(left + iconSize / 2f, 0f), new Vector2(iconSize, iconSize), icon, textColor);
            // The text's box spans the pill so an estimate that falls short never wraps it.
            Text("Caption", o, caption, new Vector2(left + iconSize + 24f + textWidth / 2f, 0f), new Vector2(size.X, size.Y), font, textColor);
        }
        else
        {
            Text("Caption", o, caption, Vector2.Zero, size, font, textColor);
        }
        if (onClick != null) button.AddClickHandler(onClick);
        return button;
    }

    /// <summary>Makes the piece an animated element with its spawn and disappear effects.</summary>
    public static GUIElement Element(SceneObject o, float delay, GUIEffect[] spawn, GUIEffect[] disappear)
    {
        Alpha(o, o.GetComponent<ElementAlpha>()?.alpha ?? 1f);
        var e = o.AddComponent<GUIElement>();
        e.secondsToWaitToStart = delay;
        e.spawnEffects = new List<GUIEffect>(spawn);
        e.disappearEffects = new List<GUIEffect>(disappear);
        return e;
    }

    public static FadeIn FadeIn(SceneObject o, float velocity)
    {
        Alpha(o, o.GetComponent<ElementAlpha>()?.alpha ?? 1f);
        var f = o.AddComponent<FadeIn>();
        f.animationVelocity = velocity;
        return f;
    }

    public static FadeOut FadeOut(SceneObject o, float velocity)
    {
        Alpha(o, o.GetComponent<ElementAlpha>()?.alpha ?? 1f);
        var f = o.AddComponent<FadeOut>();
        f.animationVelocity = velocity;
        return f;
    }

    /// <summary>Slides in from an edge with a small overshoot.</summary>
    public static SpawnFromSide SlideIn(SceneObject o, SpawnFromSide.Side side, RectTransform canvas, float velocity = 2600f, float overshoot = 36f)
    {
        var s = o.AddComponent<SpawnFromSide>();
        s.side = side;
        s.canvasParentRect = canvas;
        s.animationVelocity = velocity;
        s.afterMaxPointReachedAnimationVelocity = 320f;
        s.maxReachOffset = overshoot;
        return s;
    }

    public static MoveOffScreen SlideOut(SceneObject o, MoveOffScreen.Side side, RectTransform canvas, float velocity = 2800f)
    {
        var s = o.AddComponent<MoveOffScreen>();
        s.side = side;
        s.canvasParentRect = canvas;
        s.animationVelocity = velocity;
        return s;
    }

    /// <summary>A spring in from above: past the resting point, then back up onto it.</summary>
    public static ElasticSpawnFromSide SpringFromTop(SceneObject o, Vector2 rest, float dip = 110f)
    {
        var e = o.AddComponent<ElasticSpawnFromSide>();
        e.startPoint = new Vector3(rest.X, rest.Y + 900f, 0f);
        // The pull stops with about a fifth of the way to R left: put R so that this is a dip below rest.
        float r = (rest.Y - dip - e.startPoint.Y / 5f) / 0.8f;
        e.pointToReachWhenResistanceEqualPower = new Vector3(rest.X, r, 0f);
        e.finalPosition = rest;
        e.elasticPower = 300f;
        e.returningPower = 110f;
        return e;
    }

    public static Enlarge Grow(SceneObject o, float velocity = 5f, float offset = 0.15f)
    {
        var e = o.AddComponent<Enlarge>();
        e.enlargmentVelocity = velocity;
        e.maxDilatationOffset = offset;
        return e;
    }

    public static Pulsate Pulse(SceneObject o, float velocity = 0.22f, float offset = 0.06f)
    {
        var p = o.AddComponent<Pulsate>();
        p.enlargmentVelocity = velocity;
        p.maxDilatationOffset = offset;
        return p;
    }
}
