using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The aiming objects of the game scene: the drag input, the launch point with its arrow and
/// guide line (the waiting ball rides on it), the touch marker, the volley and the ball counter.
/// </summary>
public static class AimingContent
{
    public static readonly Color Aim = new(1f, 1f, 1f, 0.9f);

    public static void Build(Runtime runtime, GameSceneObjects scene)
    {
        // Made in this order so that each frame the drag state is read after it was updated.
        var aiming = new SceneObject("Aiming", runtime);
        aiming.AddComponent<DragHandler>();
        aiming.AddComponent<KeyboardAim>();

        var pointerObject = new SceneObject("Pointer", runtime);
        pointerObject.Transform.Position = new Vector3(scene.LaunchPoint.X, scene.LaunchPoint.Y, 0f);
        pointerObject.AddComponent<Pointer>();
        scene.MainBall.SetParent(pointerObject, keepWorldPosition: true);

        var arrowObject = new SceneObject("Arrow", pointerObject);
        arrowObject.AddComponent<Arrow>();
        var arrowLook = new SceneObject("ArrowLook", arrowObject);
        // Just clear of the waiting ball, pointing along the aim.
        arrowLook.Transform.LocalPosition = new Vector3(0f, 0.53f, 0f);
        var arrowSprite = arrowLook.AddComponent<Sprite>();
        arrowSprite.shape = SpriteShape.Triangle;
        // Taller than wide, so it reads as pointing along the aim at any angle (a near-equilateral one turned 50 degrees looks as if it pointed sideways).
        arrowSprite.size = new Vector2(0.34f, 0.44f);
        arrowSprite.color = Aim;
        arrowSprite.sortingOrder = 4;

        var lineObject = new SceneObject("HelpLine", pointerObject);
        var dots = new SceneObject("Dots", lineObject);
        // The line starts just above the ball and runs one unit up at scale 1.
        dots.Transform.LocalPosition = new Vector3(0f, 0.5f + DotsGap, 0f);
        var dotsSprite = dots.AddComponent<Sprite>();
        dotsSprite.shape = SpriteShape.Texture;
        dotsSprite.texture = DottedLine();
        dotsSprite.size = new Vector2(DotsWidth, 1f);
        dotsSprite.color = new Color(1f, 1f, 1f, 0.55f);
        dotsSprite.sortingOrder = 3;
        // A 300-pixel drag draws the line about 9 units long, most of the playfield.
        lineObject.AddComponent<HelpLine>().pointerScaleRatio = 0.03f;

        var marker = new SceneObject("TouchPoint", runtime);
        marker.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        var ring = marker.AddComponent<Sprite>();
        ring.shape = SpriteShape.Ring;
        ring.ringWidth = 0.16f;
        ring.color = new Color(1f, 1f, 1f, 0.5f);
        ring.sortingOrder = 6;
        marker.AddComponent<TouchPoint>();

        aiming.AddComponent<ShootHandler>();

        // The counter rides with the figure, which follows the launch point without turning.
        var counter = new SceneObject("AvailableBallsText", scene.Character);
        counter.Transform.Position = new Vector3(scene.LaunchPoint.X + 0.62f, scene.LaunchPoint.Y - 0.02f, 0f);
        // Small scale, large font: the fold runs at a fixed scale speed and takes under a second.
        counter.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        var label = counter.AddComponent<TextLabel>();
        label.fontSize = 1.25f;
        label.alignment = TextAlignment.Left;
        label.color = Color.White;
        label.sortingOrder = 10;
        counter.AddComponent<AvailableBallsText>();
    }

    private const float DotsWidth = 0.024f;
    private const float DotsGap = 0.02f;

    /// <summary>A column of round dots, 8 pixels wide, one dot every 24 pixels.</summary>
    private static Texture DottedLine()
    {
        const int w = 8, h = 336, pitch = 24;
        var t = new Texture("HelpLineDots", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cy = (y / pitch) * pitch + pitch * 0.5f;
                float dx = x + 0.5f - w * 0.5f, dy = y + 0.5f - cy;
                float cover = Math.Clamp(w * 0.5f - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        return t;
    }
}
