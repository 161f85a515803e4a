using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The pickup templates: "PlusBonus", "Coin", the bouncer "BounceBonus" and the lasers "HorizontalBonus" and
/// "VerticalBonus" (cell objects one unit wide, scaled to the cell by the row builder) and the floating texts
/// "BallPlus1" and "CoinPlus1".
/// </summary>
public static class BonusContent
{
    public static readonly Color ExtraBall = Color.White;
    public static readonly Color Coin = Color.FromBytes(0xff, 0xd2, 0x4a);
    public static readonly Color Bouncer = Color.FromBytes(0x4a, 0xd6, 0xe8);
    public static readonly Color Laser = Color.FromBytes(0x9c, 0xff, 0x57);
    public static readonly Color Beam = new(0.78f, 1f, 0.6f, 0.9f);

    /// <summary>The scene's keeper of floating texts and bursts.</summary>
    public static void Build(Runtime runtime)
    {
        var pool = new SceneObject("EffectPool", runtime);
        var parked = new SceneObject("Parked", pool);
        parked.SetActive(false);
        var effects = pool.AddComponent<EffectPool>();
        effects.parked = parked;
        effects.prewarm = [("hitParticle", 24), ("BallPlus1", 8), ("CoinPlus1", 4)];
    }

    public static void Register(TemplateLibrary templates)
    {
        templates.Register("PlusBonus", static rt => BuildPlusBonus(rt));
        templates.Register("Coin", static rt => BuildCoin(rt));
        templates.Register("BounceBonus", static rt => BuildBounceBonus(rt));
        templates.Register("HorizontalBonus", static rt => BuildLaser<HorizontalBonus>(rt, "HorizontalBonus", 0f));
        templates.Register("VerticalBonus", static rt => BuildLaser<VerticalBonus>(rt, "VerticalBonus", 90f));
        templates.Register("BallPlus1", static rt => BuildText<BallPlus1>(rt, "BallPlus1", "+1", ExtraBall));
        templates.Register("CoinPlus1", static rt => BuildText<CoinPlus1>(rt, "CoinPlus1", "+1", Coin));
    }

    private static SceneObject BuildPlusBonus(Runtime runtime)
    {
        var o = new SceneObject("PlusBonus", runtime);
        o.AddComponent<RowObject>();
        o.AddComponent<PlusBonus>();
        o.AddComponent<CircleCollider2D>().isTrigger = true;
        o.GetComponent<CircleCollider2D>()!.radius = 0.28f;

        // The pulse swells the picture by an eighth of its size.
        var picture = Shape(o, "Picture", SpriteShape.Ring, 0.5f, ExtraBall, 2, ringWidth: 0.14f).SceneObject;
        picture.AddComponent<PlusBonusEffect>();
        Shape(picture, "Dot", SpriteShape.Circle, 0.2f, ExtraBall, 2);
        return o;
    }

    private static SceneObject BuildBounceBonus(Runtime runtime)
    {
        var o = new SceneObject("BounceBonus", runtime);
        o.AddComponent<RowObject>();
        o.AddComponent<BounceBonus>();
        var trigger = o.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;

        // Two rings, one inside the other, in the bouncer's own colour.
        Shape(o, "Outer", SpriteShape.Ring, 0.56f, Bouncer, 2, ringWidth: 0.1f);
        Shape(o, "Inner", SpriteShape.Ring, 0.3f, Bouncer, 2, ringWidth: 0.16f);
        return o;
    }

    /// <summary>
    /// A laser: a ring with a bar along its beam, and the beam itself, hidden until a shot, turned
    /// across the row (0 degrees) or along the column (90). Its x scale is only the length used where
    /// no walls are known; a shot fits the beam from wall to wall.
    /// </summary>
    private static SceneObject BuildLaser<T>(Runtime runtime, string name, float beamRotation) where T : Component, new()
    {
        var o = new SceneObject(name, runtime);
        o.AddComponent<RowObject>();
        o.AddComponent<T>();
        var effect = o.AddComponent<LaserEffect>();
        var trigger = o.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;

        Shape(o, "Ring", SpriteShape.Ring, 0.56f, Laser, 2, ringWidth: 0.1f);
        var bar = Shape(o, "Bar", SpriteShape.RoundedRectangle, 1f, Laser, 2);
        bar.size = new Vector2(0.4f, 0.1f);
        bar.cornerRadius = 0.5f;
        bar.Transform.LocalRotation = beamRotation;

        var beam = new SceneObject("Beam", o);
        beam.Transform.LocalRotation = beamRotation;
        beam.Transform.LocalScale = new Vector3(8f, 0.09f, 1f);
        var sprite = beam.AddComponent<Sprite>();
        sprite.color = Beam;
        sprite.sortingOrder = 8; // over the bricks and their numbers
        effect.laserSprite = sprite;
        return o;
    }

    private static SceneObject BuildCoin(Runtime runtime)
    {
        var o = new SceneObject("Coin", runtime);
        o.AddComponent<RowObject>();
        o.AddComponent<Coin>();
        var trigger = o.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 0.22f;

        var face = Shape(o, "Face", SpriteShape.Circle, 0.38f, Coin, 2).SceneObject;
        Shape(face, "Rim", SpriteShape.Ring, 0.26f, Color.FromBytes(0xc8, 0x93, 0x1c), 3, ringWidth: 0.12f);
        return o;
    }

    /// <summary>A child object drawn as one square-sized shape.</summary>
    private static Sprite Shape(SceneObject parent, string name, SpriteShape shape, float size, Color color, int sortingOrder, float? ringWidth = null)
    {
        var sprite = new SceneObject(name, parent).AddComponent<Sprite>();
        sprite.shape = shape;
        sprite.size = new Vector2(size, size);
        sprite.color = color;
        sprite.sortingOrder = sortingOrder;
        if (ringWidth.HasValue) sprite.ringWidth = ringWidth.Value;
        return sprite;
    }

    private static SceneObject BuildText<T>(Runtime runtime, string name, string text, Color color) where T : FloatingText, new()
    {
        var o = new SceneObject(name, runtime);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 0.42f;
        label.color = color;
        label.sortingOrder = 20;
        o.AddComponent<T>().destroyTime = 0.9f;
        return o;
    }
}
