using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// The look of a hit particle: its child pieces fly outwards from the centre, shrink and fade
/// over the particle's lifetime.
/// </summary>
public sealed class HitBurst : Component, IPooledEffect
{
    /// <summary>Distance in world units a piece travels over the burst.</summary>
    public float spread = 0.9f;
    /// <summary>Seconds the pieces take to fly out and fade.</summary>
    public float duration = 0.45f;

    private Sprite[] pieces = Array.Empty<Sprite>();
    private Vector2[] directions = Array.Empty<Vector2>();
    private Vector3[] startScales = Array.Empty<Vector3>();
    private float elapsed;
    private float alpha = 1f;

    protected override void Awake()
    {
        var o = SceneObject;
        int n = 0;
        for (int i = 0; i < o.ChildCount; i++) if (o.GetChild(i).GetComponent<Sprite>() != null) n++;
        pieces = new Sprite[n];
        directions = new Vector2[n];
        startScales = new Vector3[n];
        int k = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var sprite = o.GetChild(i).GetComponent<Sprite>();
            if (sprite == null) continue;
            Vector2 local = sprite.Transform.LocalPosition.XY();
            // Each piece flies away from the centre along the direction it was laid out in.
            directions[k] = local.LengthSquared() > 0f ? Vector2.Normalize(local) : Vector2.UnitY;
            startScales[k] = sprite.Transform.LocalScale;
            pieces[k++] = sprite;
        }
    }

    /// <summary>Shown again: the pieces gather at the centre at full size and alpha.</summary>
    public void OnShownAgain()
    {
        elapsed = 0f;
        alpha = 1f;
        for (int i = 0; i < pieces.Length; i++)
        {
            var t = pieces[i].Transform;
            t.LocalPosition = new Vector3(directions[i] * 0.15f, 0f);
            t.LocalScale = startScales[i];
        }
    }

    /// <summary>Gives every piece the colour, keeping its own alpha.</summary>
    public void Tint(Color color)
    {
        for (int i = 0; i < pieces.Length; i++) pieces[i].color = color.WithAlpha(alpha);
    }

    protected override void Update()
    {
        if (duration <= 0f || pieces.Length == 0) return;
        elapsed += Time.DeltaTime;
        float t = Mathf.Clamp01(elapsed / duration);
        float eased = 1f - (1f - t) * (1f - t);
        alpha = 1f - t;
        // Reduced motion: half the pieces, flying half as far.
        bool fewer = GameOptions.ReducedMotion;
        float reach = fewer ? spread * 0.5f : spread;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            piece.Transform.LocalPosition = new Vector3(directions[i] * (0.15f + reach * eased), 0f);
            piece.Transform.LocalScale = startScales[i] * (1f - 0.7f * t);
            piece.color = piece.color.WithAlpha(fewer && i % 2 == 1 ? 0f : alpha);
        }
    }
}
