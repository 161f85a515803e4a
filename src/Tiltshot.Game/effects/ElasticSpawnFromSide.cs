using System.Collections;
using System.Numerics;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Puts the piece at a start point, pulls it towards a resistance point with a speed that falls
/// as it closes in, then springs it to its resting place with a speed that grows every frame.
/// </summary>
public class ElasticSpawnFromSide : GUIEffect
{
    /// <summary>Where the piece jumps when initialised; x and y are the anchored position.</summary>
    public Vector3 startPoint;
    /// <summary>Pull strength at the start point; a fifth of it ends the pull.</summary>
    public float elasticPower = 10f;
    /// <summary>The resistance point R the piece is pulled towards.</summary>
    public Vector3 pointToReachWhenResistanceEqualPower;
    /// <summary>Distance from the start to R, worked out on initialising.</summary>
    public float distanceToCover;
    /// <summary>Anchored position where the piece comes to rest.</summary>
    public Vector2 finalPosition;
    /// <summary>Growth of the return step per second of game time.</summary>
    public float returningPower = 40f;

    protected override void Awake() { }

    protected override void Start() { }

    // The motion runs in the effect routine; there is nothing to do per frame.
    protected override void Update() { }

    public override void Initialize()
    {
        rect = getRect();
        // With reduced motion it starts in its place; the spring then has nowhere to go.
        rect.anchoredPosition = GameOptions.ReducedMotion ? finalPosition : new Vector2(startPoint.X, startPoint.Y);
        distanceToCover = DistanceToResistance(rect.anchoredPosition);
    }

    public override IEnumerator effect()
    {
        if (GameOptions.ReducedMotion) return base.effect();
        if (spring == null || spring.InUse) (spring, spareSpring) = (spareSpring, spring);
        if (spring == null || spring.InUse) spring = new Spring(this);
        return spring.Begin();
    }

    // Kept bodies of the motion, so each showing of the screen allocates nothing.
    private Spring? spring, spareSpring;

    public ElasticSpawnFromSide() => spring = new Spring(this);

    /// <summary>The pull towards R, one step per frame end, then the spring onto the resting place, one per frame.</summary>
    private sealed class Spring(ElasticSpawnFromSide e) : KeptRoutine
    {
        private int phase;
        private RectTransform r = null!;
        private float power, threshold;
        private bool arrived;

        public Spring Begin()
        {
            Claim();
            phase = 0;
            return this;
        }

        protected override bool Step()
        {
            if (phase == 0)
            {
                r = e.rect ?? e.getRect();
                power = e.DistanceToResistance(r.anchoredPosition) * e.elasticPower / e.distanceToCover;
                threshold = e.elasticPower / 100f * 20f;
                phase = 1;
            }
            if (phase == 1)
            {
                // A start on R gives 0/0: the comparison with NaN is false and the pull is skipped.
                if (MathF.Round(power, MidpointRounding.ToEven) > threshold)
                {
                    Vector2 p = r.anchoredPosition;
                    power = e.DistanceToResistance(p) * e.elasticPower / e.distanceToCover;
                    Vector3 q = Mathf.MoveTowards(new Vector3(p.X, p.Y, 0f), e.pointToReachWhenResistanceEqualPower, power * e.Time.ScreenDeltaTime * 25f);
                    r.anchoredPosition = new Vector2(q.X, q.Y);
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                }
                power = 0f;
                phase = 2;
            }
            else if (arrived) return false;

            power += e.returningPower * e.Time.ScreenDeltaTime;
            // Test the value written, not the one read back through the anchors.
            Vector2 next = Mathf.MoveTowards(r.anchoredPosition, e.finalPosition, power);
            r.anchoredPosition = next;
            arrived = next == e.finalPosition;
            Current = null;
            return true;
        }
    }

    private float DistanceToResistance(Vector2 p) =>
        Vector3.Distance(new Vector3(p.X, p.Y, 0f), pointToReachWhenResistanceEqualPower);
}
