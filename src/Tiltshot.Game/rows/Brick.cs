using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// A numbered brick: it takes the score as its life, loses one per hit, fades from the
/// max-life colour towards the min-life colour and bursts when its life is used up.
/// </summary>
public sealed class Brick : Component
{
    public Sprite? spriteRenderer;
    public TextLabel? lifeText;
    public int life;
    public RowObject? rowObject;

    private const float colorTransitionTime = 0.1f;

    protected override void Start()
    {
        rowObject = GetComponent<RowObject>();
        // The score was raised right after this row was made, so the n-th row gets n.
        life = ScoreHandler.instance.score;
        UpdateLifeText();
        if (spriteRenderer != null) spriteRenderer.color = ColorsManager.instance.brickColorOnMaxLife;
        setHalfBrickRotation();
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        var parent = collision.collider.SceneObject.Parent;
        if (parent == null || !parent.CompareTag("Ball")) return;
        TakeDamage();
        SoundsManager.instance.PlayBrickHitAudio();
    }

    /// <summary>One point of damage, from a ball or a laser.</summary>
    public void TakeDamage()
    {
        life -= 1;
        if (life <= 0)
        {
            // The label keeps its last number until the brick is gone.
            StartRoutine(DestroyObject());
            return;
        }
        StartRoutine(DamageColorEffect());
        UpdateLifeText();
    }

    public Color getTargetColorBasedOnLife()
    {
        var colors = ColorsManager.instance;
        return Color.Lerp(colors.brickColorOnMinLife, colors.brickColorOnMaxLife, LifeBlend(life, ScoreHandler.instance.score));
    }

    /// <summary>Where a life sits between the min-life (0) and max-life (1) colours at a score; clamped by the blend.</summary>
    internal static float LifeBlend(int life, int score)
    {
        // Bricks only exist once the score is at least 1; a score of 0 would divide by zero.
        if (score <= 0) return life > 1 ? 1f : 0f;
        return (float)life / score - 1f / score;
    }

    public void SetColorBasedOnLife()
    {
        if (spriteRenderer != null) spriteRenderer.color = getTargetColorBasedOnLife();
    }

    public void UpdateLifeText()
    {
        if (lifeText != null) lifeText.text = NumberText.Of(life);
    }

    /// <summary>A random quarter-turn of the brick; the number stays upright.</summary>
    public void setHalfBrickRotation()
    {
        int k = Random.Range(0, 4);
        Transform.Rotation += k * 90f;
        if (lifeText != null) lifeText.Transform.Rotation = 0f;
    }

    public void InstantiateDestroyParticle()
    {
        var template = Runtime.Templates.Load("hitParticle");
        if (template == null) return;
        var particle = Instantiate(template, Transform.Position, 0f);
        // The burst takes the brick's colour at the moment it broke.
        if (spriteRenderer != null) particle.GetComponent<HitBurst>()?.Tint(spriteRenderer.color);
    }

    /// <summary>Fades towards the colour of the life left, over 0.1 seconds of game time.</summary>
    public IEnumerator DamageColorEffect()
    {
        var endOfFrame = WaitForEndOfFrame.Instance;
        Color target = getTargetColorBasedOnLife();
        float lerper = 0f;
        do
        {
            lerper += Time.DeltaTime / colorTransitionTime;
            if (spriteRenderer != null) spriteRenderer.color = Color.Lerp(spriteRenderer.color, target, lerper);
            yield return endOfFrame;
        } while (lerper < 1f);
    }

    /// <summary>Waits out the frame and the next physics step, then bursts and leaves the row.</summary>
    public IEnumerator DestroyObject()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForFixedUpdate.Instance;
        InstantiateDestroyParticle();
        if (rowObject != null) rowObject.DestroySelf();
        else Destroy(SceneObject);
    }
}
