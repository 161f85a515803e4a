using System.Collections;
using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls, in this order over a component's
/// life: Awake and OnEnable on creation (or first activation), Start before its first frame,
/// then FixedUpdate, Update and LateUpdate while active and enabled, OnDisable when hidden or
/// disabled, OnDestroy when destroyed.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    private bool enabled = true;
    internal bool awoken;
    internal bool enableCalled;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal ComponentHooks hooks = null!;
    // The routines this component started and that still run, oldest first (kept by the scheduler).
    internal RoutineSlot? firstRoutine, lastRoutine;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => owner?.Name ?? "";

    /// <summary>A disabled component gets no per-frame calls; its object stays shown.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Runtime.PlayStateChanged();
            owner?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && owner != null && owner.ActiveInHierarchy;

    /// <summary>True once the component or its object has been destroyed or is marked for destruction.</summary>
    public bool IsDestroyed => destroyed || owner == null || owner.IsDestroyed;

    /// <summary>The runtime of the component's object.</summary>
    protected Runtime Runtime => SceneObject.Runtime;
    protected GameTime Time => Runtime.Time;
    /// <summary>This frame's input as the screen stack hands it to this component: nothing happens on it unless the component's screen is on top (see <see cref="ScreenStack"/>).</summary>
    protected InputState Input => Runtime.Screens.InputFor(this);

    /// <summary>The screen whose input this component reads, when it does not sit under it (a screen's world-side parts); null: the nearest screen above it, or none for play.</summary>
    protected internal virtual Canvas? InputScreen => null;
    protected SeededRandom Random => Runtime.Random;
    protected StoredSettings Settings => Runtime.Settings;
    /// <summary>The log of the runtime the component belongs to.</summary>
    protected Log Log => Runtime.Log;
    /// <summary>The runtime's main camera: the first enabled camera tagged "MainCamera" on a shown object.</summary>
    protected Camera? MainCamera => Runtime.MainCamera;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A solid contact began; delivered after the physics step.</summary>
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }
    /// <summary>An overlap with a trigger began; delivered after the physics step.</summary>
    public virtual void OnTriggerEnter2D(Collider2D other) { }
    public virtual void OnTriggerExit2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => SceneObject.GetComponentInChildren<T>(includeHidden);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component; it runs to its first wait at once. It ends by
    /// itself, with its object, through <see cref="StopAllRoutines"/> or through its handle.
    /// Starting one allocates no routine state in steady play.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);

    /// <summary>Starts a routine whose handle the caller does not need.</summary>
    public void RunRoutine(IEnumerator body) => Runtime.Routines.Start(this, body);
    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // Copies and destruction go through the component's own runtime.
    public SceneObject Instantiate(SceneObject original) => Runtime.Instantiate(original);
    public SceneObject Instantiate(SceneObject original, SceneObject? parent) => Runtime.Instantiate(original, parent);
    public SceneObject Instantiate(SceneObject original, Vector3 position, float rotation, SceneObject? parent = null) =>
        Runtime.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys the object at the end of the frame.</summary>
    public void Destroy(SceneObject? obj) => Runtime.Destroy(obj);
    /// <summary>Destroys the object after a delay in seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay) => Runtime.Destroy(obj, delay);
    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component? component) => Runtime.Destroy(component);
    public void DestroyImmediate(SceneObject? obj) => Runtime.DestroyImmediate(obj);

    /// <summary>True when the reference points at something that still exists (not destroyed).</summary>
    public static bool Alive(Component? c) => c != null && !c.IsDestroyed;
    public static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed;

    public override string ToString() => $"{GetType().Name} on {owner?.Name ?? "(detached)"}";
}
