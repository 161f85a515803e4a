using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// The contact world of a run, specialised for what the game needs: dynamic circles swept
/// exactly against static and kinematic axis-aligned boxes (and circles), and trigger shapes.
/// Dynamic circles do not touch one another.
///
/// A step (Step), in order:
///  1. static and kinematic colliders are read from their transforms; the grid over them is
///     rebuilt only when one of them changed or moves;
///  2. each dynamic body, in turn: takes its position from its object (a move by transform is
///     honoured) and its velocity from the public field, adds forces, impulses and gravity,
///     sweeps its circle over the step, reflecting it at every contact as often as needed and
///     noting the triggers it passes, and writes position and velocity back;
///  3. kinematic bodies move by their velocity;
///  4. trigger overlaps of everything else are tested at the end of the step, and trigger
///     contacts not seen in this step end.
/// The contacts met in a step that someone listens for are kept, in the order met, until the
/// next step: readable as spans (CollisionBegins, CollisionEnds, TriggerBegins, TriggerEnds),
/// and handed to the components of both sides by DeliverContacts, after the step, on the main
/// thread; a collider whose object was hidden or destroyed in the meantime hears nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int LayerCount = 32;

    private readonly uint[] layerMasks = new uint[LayerCount];
    private int stepIndex;
    private bool warnedFault;
    private readonly Runtime runtime;
    private readonly ContactEvents events = new();
    private readonly ContactDelivery delivery;
    private bool contactsHandedOut = true;

    private PhysicsSettings settings = null!;
    // The settings as the step reads them, taken out of the record once when they are set.
    private Vector2 gravity;
    private float contactSkin;
    private int maxContactsPerStep;
    private PhysicsMaterial2D defaultMaterial = null!;
    private double marginGrowth;

    internal PhysicsWorld(Runtime runtime, PhysicsSettings settings)
    {
        this.runtime = runtime; // one world per run; the runtime steps it, its log hears the world
        delivery = new ContactDelivery(this, runtime);
        Array.Fill(layerMasks, uint.MaxValue);
        Settings = settings;
    }

    private Log Log => runtime.Log;

    /// <summary>The values the world runs by; set a changed copy to change them from the next step on.</summary>
    public PhysicsSettings Settings
    {
        get => settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            settings = value;
            gravity = value.Gravity;
            contactSkin = value.ContactSkin > 1e-7f ? value.ContactSkin : 1e-7f;
            maxContactsPerStep = value.MaxContactsPerStep;
            defaultMaterial = value.DefaultMaterial;
            marginGrowth = Math.Max(1.0, value.GridMarginGrowth);
            grid.MaxCellsPerAxis = Math.Max(2, value.MaxGridCellsPerAxis);
            events.KeepUnheard = value.KeepUnheardContacts;
        }
    }

    /// <summary>The settings' gravity, world units per second squared; setting it sets the settings' copy.</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set => Settings = settings with { Gravity = value };
    }

    /// <summary>Registered rigid bodies and colliders.</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Contacts (collision and trigger, begin and end) of the last step, kept or not.</summary>
    public int LastStepEventCount => events.Count;

    // The spans below hold the last step's contacts that a component of either side listens
    // for (all of them with Settings.KeepUnheardContacts), each kind in the order met, until
    // the next step.

    /// <summary>Solid contacts begun in the last step.</summary>
    public ReadOnlySpan<CollisionEvent> CollisionBegins => events.CollisionBegins;

    /// <summary>Solid contacts ended in the last step (the circle left the shape, or the shape left the world).</summary>
    public ReadOnlySpan<CollisionEvent> CollisionEnds => events.CollisionEnds;

    /// <summary>Trigger overlaps begun in the last step.</summary>
    public ReadOnlySpan<TriggerEvent> TriggerBegins => events.TriggerBegins;

    /// <summary>Trigger overlaps ended in the last step (not seen in it, both sides still in the world).</summary>
    public ReadOnlySpan<TriggerEvent> TriggerEnds => events.TriggerEnds;

    /// <summary>
    /// Hands the contacts of the last step, in the order met, to the components of both sides;
    /// once per step.
    /// </summary>
    internal void DeliverContacts()
    {
        if (contactsHandedOut) return;
        contactsHandedOut = true;
        delivery.Deliver(events);
    }

    /// <summary>Makes shapes on the two layers (0 to 31) pass through each other without contacts, or meet again.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerCount || (uint)layerB >= LayerCount)
        {
            Log.Warning($"Layers {layerA} and {layerB}: layers run from 0 to {LayerCount - 1}.");
            return;
        }
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
    }

    /// <summary>True when shapes on the two layers meet.</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        (layerMasks[layerA & (LayerCount - 1)] & (1u << (layerB & (LayerCount - 1)))) != 0;

    /// <summary>
    /// Sizes the step's buffers for this many dynamic bodies and solid or trigger shapes, so a
    /// busy moment later in play does not grow them (each growth allocates). A scene calls it at load.
    /// </summary>
    public void Reserve(int dynamicBodyCount, int shapeCapacity)
    {
        dynamicBodyCount = Math.Max(0, dynamicBodyCount);
        shapeCapacity = Math.Max(0, shapeCapacity);
        int all = dynamicBodyCount + shapeCapacity;
        bodies.EnsureCapacity(all);
        colliders.EnsureCapacity(all);
        if (inGrid.Length < all) Array.Resize(ref inGrid, all);
        statesToRefresh.EnsureCapacity(dynamicBodyCount);
        newBodies.EnsureCapacity(dynamicBodyCount);
        dynamicBodies.EnsureCapacity(dynamicBodyCount);
        if (states.Length < dynamicBodyCount) Array.Resize(ref states, dynamicBodyCount);
        kinematicBodies.EnsureCapacity(shapeCapacity);
        staticBodies.EnsureCapacity(shapeCapacity);
        gridColliders.EnsureCapacity(shapeCapacity);
        if (shapes.Length < shapeCapacity) shapes = new PhysicsShape[shapeCapacity];
        if (candidates.Length < shapeCapacity) candidates = new int[shapeCapacity];
        if (triggerCandidates.Length < shapeCapacity) triggerCandidates = new int[shapeCapacity];
        if (moved.Length < dynamicBodyCount) moved = new MovedShape[dynamicBodyCount];
        movedTriggers.EnsureCapacity(dynamicBodyCount);
        // A few contacts per body per step: a bounce, its end, a trigger entered and left.
        int eventCapacity = 4 * all;
        events.Reserve(eventCapacity);
        triggerOwners.EnsureCapacity(all);
        scratch.EnsureCapacity(all);
        grid.Reserve(shapeCapacity);
    }

}
