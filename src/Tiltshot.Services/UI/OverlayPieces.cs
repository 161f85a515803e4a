using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// Builds the local services' cards (the alert, the adverts, the share sheet, the ranks) from UI
/// pieces: canvas units of 1080 × 1920, origin at the centre. The cards outlive scene loads.
/// </summary>
internal static class OverlayPieces
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    public static readonly Color Card = Color.FromBytes(0xf4, 0xf5, 0xf8);
    public static readonly Color Ink = Color.FromBytes(0x1c, 0x1f, 0x26);
    public static readonly Color Soft = Color.FromBytes(0x5c, 0x63, 0x70);
    public static readonly Color Accent = Color.FromBytes(0x2f, 0x7b, 0xf6);

    /// <summary>A card's root; a screen (the default) goes on the screen stack when shown and holds the game.</summary>
    public static SceneObject Root(Runtime runtime, string name, int sortingOrder, bool isScreen = true)
    {
        var o = new SceneObject(name, runtime);
        var canvas = o.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.isScreen = isScreen;
        o.AddComponent<RectTransform>();
        runtime.KeepAlive(o);
        return o;
    }

    public static SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), position, size);
        return o;
    }

    /// <summary>A piece over the whole screen that takes every touch, so nothing below is reached.</summary>
    public static UIImage Backdrop(SceneObject parent, Color color)
    {
        var o = new SceneObject("Backdrop", parent);
        o.AddComponent<RectTransform>().Stretch();
        return Image(o, color, SpriteShape.Rectangle, 0f);
    }

    public static UIImage Image(SceneObject o, Color color, SpriteShape shape = SpriteShape.RoundedRectangle, float corner = 0.12f, bool blocksTouches = true)
    {
        var image = o.AddComponent<UIImage>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = corner;
        image.raycastTarget = blocksTouches;
        return image;
    }

    public static UIText Text(string name, SceneObject parent, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var o = Rect(name, parent, position, size);
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        return t;
    }

    public static Button Button(string name, SceneObject parent, Vector2 position, Vector2 size, Color face, string caption, Color ink, SpriteShape shape = SpriteShape.RoundedRectangle, Action? onClick = null)
    {
        var o = Rect(name, parent, position, size);
        var image = Image(o, face, shape, 0.5f);
        var button = o.AddComponent<Button>();
        button.image = image;
        Text("Caption", o, caption, Vector2.Zero, size, size.Y * 0.45f, ink);
        if (onClick != null) button.AddClickHandler(onClick);
        return button;
    }
}
