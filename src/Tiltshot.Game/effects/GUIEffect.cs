using System.Collections;
using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>
/// Base of the effects a screen element runs when it appears or disappears. An effect never
/// starts itself: the element calls <see cref="Initialize"/> and runs the routine of
/// <see cref="startEffect"/>. Per-frame effects set <see cref="isExecuting"/> and animate in
/// <see cref="EffectUpdate"/>; others animate in their own <see cref="effect"/> routine.
/// </summary>
public abstract class GUIEffect : Component
{
    /// <summary>Kept for the scene's own bookkeeping; the element's list order decides what starts when.</summary>
    public GUIEffect? startAfterThisEffect;
    /// <summary>Seconds (of the screens' clock, real time) the default start routine waits before it runs <see cref="effect"/>.</summary>
    public float secondsToWaitToStart;

    private RectTransform? rectField;
    private bool isExecutingField;
    private bool isFinishedField;
    // Screens run on their own clock: they come and go while the game they hold stands still.
    private readonly WaitForSecondsRealtime startWait = new(0f);

    public virtual RectTransform? rect
    {
        get => rectField;
        set => rectField = value;
    }

    public virtual bool isExecuting
    {
        get => isExecutingField;
        set => isExecutingField = value;
    }

    public virtual bool isFinished
    {
        get => isFinishedField;
        set => isFinishedField = value;
    }

    protected override void Awake() { }

    protected override void Start() { }

    public virtual void Initialize() => rect = getRect();

    /// <summary>One step of a per-frame animation.</summary>
    public virtual void EffectUpdate() { }

    /// <summary>The routine the element runs to start the effect: wait the delay, then run <see cref="effect"/> to its end.</summary>
    public virtual IEnumerator startEffect()
    {
        if (delayedStart == null || delayedStart.InUse) (delayedStart, spareDelayedStart) = (spareDelayedStart, delayedStart);
        if (delayedStart == null || delayedStart.InUse) delayedStart = new DelayedStart(this);
        return delayedStart.Begin();
    }

    /// <summary>
    /// The start of an effect animated per frame: <see cref="StartExecuting"/> at the first step,
    /// then a frame passes. The body is kept, so showing a screen again allocates nothing.
    /// </summary>
    protected IEnumerator OneFrameStart() => oneFrameStart.Free().Begin(null);

    /// <summary>What <see cref="OneFrameStart"/> does at its first step.</summary>
    protected virtual void StartExecuting() { }

    // Kept start bodies, with spares for a start asked for while the last one still runs.
    private DelayedStart? delayedStart, spareDelayedStart;
    private readonly WaitThen<GUIEffect> oneFrameStart;

    protected GUIEffect()
    {
        delayedStart = new DelayedStart(this);
        oneFrameStart = new WaitThen<GUIEffect>(this, first: static e => e.StartExecuting(), then: null);
    }

    private sealed class DelayedStart(GUIEffect effect) : KeptRoutine
    {
        private int phase;

        public DelayedStart Begin()
        {
            Claim();
            phase = 0;
            return this;
        }

        protected override bool Step()
        {
            switch (phase++)
            {
                case 0:
                    effect.startWait.Seconds = effect.secondsToWaitToStart;
                    Current = effect.startWait;
                    return true;
                case 1:
                    Current = effect.StartRoutine(effect.effect()).Wait;
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>Puts the effect back into its state before it ran.</summary>
    public virtual void reset() { }

    /// <summary>The effect's own routine; the base one only lets a frame pass.</summary>
    public virtual IEnumerator effect()
    {
        yield return null;
    }

    /// <summary>The rectangle of the effect's own piece.</summary>
    public virtual RectTransform getRect() => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Drives the per-frame animation; an effect with its own per-frame step replaces this one.</summary>
    protected override void Update()
    {
        if (isExecuting) EffectUpdate();
    }

    /// <summary>A hidden piece stops animating where it is.</summary>
    protected sealed override void OnDisable() => isExecuting = false;

    /// <summary>The element alpha of the piece, added when the scene left it out.</summary>
    protected ElementAlpha FindAlpha() => GetComponent<ElementAlpha>() ?? SceneObject.AddComponent<ElementAlpha>();
}
