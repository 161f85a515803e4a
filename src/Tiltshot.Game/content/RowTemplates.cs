/*
 * Registers the builders for rows, bricks and bursts with the runtime, under the names by which
 * other code asks for them. Register only passes the methods on; each one, when run, puts together
 * a fresh object with its components and children and returns it.
 */
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>The templates of the rows: "Row", "Brick" and the brick's burst "hitParticle".</summary>
public static class RowTemplates
{
    /// <summary>Pieces of a burst, laid out evenly around its centre.</summary>
    public const int BurstPieces = 10;

    public static void Register(Runtime runtime)
    {
        runtime.Templates.Register("Row", BuildRow);
        runtime.Templates.Register("Brick", BuildBrick);
        runtime.Templates.Register("hitParticle", BuildHitParticle);
    }

    /// <summary>
    /// A row starts with nothing but its component; no bricks are added here.
    /// </summary>
    private static SceneObject BuildRow(Runtime runtime)
    {
        var o = new SceneObject("Row", runtime);
        o.AddComponent<Row>();
        return o;
    }

    /// <summary>A rounded square one unit wide, scaled to the cell side when placed.</summary>
    private static SceneObject BuildBrick(Runtime runtime)
    {
        var o = new SceneObject("Brick", runtime) { Tag = "Brick" };
        var sprite = o.AddComponent<Sprite>();
        sprite.shape = SpriteShape.RoundedRectangle;
        sprite.size = Vector2.One;
        sprite.cornerRadius = 0.18f;
        sprite.color = GameLayout.BrickMaxLife;
        // The same size as the sprite, so the collider matches the picture except at its rounded
        // corners.
        o.AddComponent<BoxCollider2D>().size = Vector2.One;
        o.AddComponent<RowObject>();
        var brick = o.AddComponent<Brick>();

        // A child of the brick, so the label scales with it; the font size is therefore a share of
        // the brick's side.
        var text = new SceneObject("LifeText", o);
        var label = text.AddComponent<TextLabel>();
        label.fontSize = 0.46f;
        label.color = GameLayout.BrickText;
        label.sortingOrder = 1;

        // Hands the component its own sprite and label, which exist only from this point on.
        brick.spriteRenderer = sprite;
        brick.lifeText = label;
        return o;
    }

    private static SceneObject BuildHitParticle(Runtime runtime)
    {
        var o = new SceneObject("hitParticle", runtime);
        var particle = o.AddComponent<HitParticle>();
        particle.time = 0.5f;
        particle.audioSource = o.AddComponent<SoundSource>();
        var burst = o.AddComponent<HitBurst>();
        burst.duration = 0.45f;
        burst.spread = 0.9f;
        for (int i = 0; i < BurstPieces; i++)
        {
            // Alternate sizes and a half-step offset on every other piece keep the ring from looking stamped.
            float angle = i * 360f / BurstPieces + (i % 2 == 0 ? 0f : 9f);
            // Angles run 0, 45, 72, 117 and so on: steps of 36 degrees with 9 added to odd pieces,
            // so gaps alternate between 45 and 27.
            Vector2 dir = Mathf.Direction(angle);
            var piece = new SceneObject("Piece", o);
            piece.Transform.LocalPosition = new Vector3(dir * 0.15f, 0f);
            // Turned by its own angle, so each piece faces outwards along its direction.
            piece.Transform.LocalRotation = angle;
            float side = i % 2 == 0 ? 0.22f : 0.15f;
            piece.Transform.LocalScale = new Vector3(side, side, 1f);
            var sprite = piece.AddComponent<Sprite>();
            sprite.shape = SpriteShape.RoundedRectangle;
            sprite.cornerRadius = 0.3f;
            sprite.color = GameLayout.BrickMaxLife;
            sprite.sortingOrder = 5;
        }
        return o;
    }
}
