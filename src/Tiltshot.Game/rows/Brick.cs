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
        if (spriteRenderer != null) spriteRenderer.color = ColorsManager.instance.FreshColor;
        setHalfBrickRotation();
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!Ball.IsBallCollider(collision.collider)) return;
        TakeDamage();
        SoundsManager.instance.PlayBrickHitAudio();
    }

    /// <summary>One point of damage, from a ball or a laser.</summary>
    public void TakeDamage()
    {
        life -= 1;
        if (life <= 0)
        {
            // The label keeps its last number until the brick is gone. Only the killing hit
            // starts the burst: hits landing before the brick is gone would burst it again.
            if (life == 0) RunRoutine(DestroyObject());
            return;
        }
        RunRoutine(DamageColorEffect());
        UpdateLifeText();
    }

    public Color getTargetColorBasedOnLife()
    {
        return ColorsManager.instance.ColorFor(LifeBlend(life, ScoreHandler.instance.score));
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
        var pool = EffectPool.instance;
        SceneObject? particle;
        if (pool != null && !pool.IsDestroyed) particle = pool.Take("hitParticle", Transform.Position);
        else
        {
            var template = Runtime.Templates.Load("hitParticle");
            particle = template == null ? null : Instantiate(template, Transform.Position, 0f);
        }
        if (particle == null) return;
        // The burst takes the brick's colour at the moment it broke.
        if (spriteRenderer != null) particle.GetComponent<HitBurst>()?.Tint(spriteRenderer.color);
    }

    /// <summary>Fades towards the colour of the life left, over 0.1 seconds of game time.</summary>
    public IEnumerator DamageColorEffect()
    {
        var spare = ColorsManager.instance?.spareFades;
        var fade = spare != null && spare.Count > 0 ? spare.Pop() : new ColorFade();
        return fade.Begin(this, spare);
    }

    /// <summary>Waits out the frame and the next physics step, then bursts and leaves the row.</summary>
    public IEnumerator DestroyObject() => burst.Begin();

    // Kept with the brick, which the pool gives out again; only the killing hit starts it.
    private readonly Burst burst;

    public Brick() => burst = new Burst(this);

    private void BurstAndLeave()
    {
        InstantiateDestroyParticle();
        if (rowObject != null) rowObject.DestroySelf();
        else Destroy(SceneObject);
    }

    /// <summary>A fade of a hit brick's colour; given back to the scene's spares when it ends.</summary>
    internal sealed class ColorFade : IEnumerator, IDisposable
    {
        private Brick brick = null!;
        private Stack<ColorFade>? spares;
        private Color target;
        private float lerper;
        private bool stepped, taken;

        public ColorFade Begin(Brick owner, Stack<ColorFade>? spareFades)
        {
            brick = owner;
            spares = spareFades;
            // The target is taken once, when the hit lands.
            target = owner.getTargetColorBasedOnLife();
            lerper = 0f;
            stepped = false;
            taken = true;
            return this;
        }

        public object? Current => WaitForEndOfFrame.Instance;

        public bool MoveNext()
        {
            if (stepped && lerper >= 1f) return false;
            stepped = true;
            lerper += brick.Time.DeltaTime / colorTransitionTime;
            var sprite = brick.spriteRenderer;
            if (sprite != null) sprite.color = Color.Lerp(sprite.color, target, lerper);
            return true;
        }

        public void Reset() { }

        public void Dispose()
        {
            if (!taken) return;
            taken = false;
            brick = null!;
            spares?.Push(this);
        }
    }

    private sealed class Burst(Brick brick) : KeptRoutine
    {
        private int step;

        public Burst Begin()
        {
            Claim();
            step = 0;
            Current = WaitForFixedUpdate.Instance;
            return this;
        }

        protected override bool Step()
        {
            step++;
            if (step == 1) Current = WaitForEndOfFrame.Instance;
            else if (step == 2) Current = WaitForFixedUpdate.Instance;
            else
            {
                brick.BurstAndLeave();
                return false;
            }
            return true;
        }
    }
}
