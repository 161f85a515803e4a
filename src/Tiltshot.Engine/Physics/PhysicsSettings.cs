using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// What a physics world is made with: every value it runs by, with its unit and its default.
/// A fresh instance holds the defaults the game plays with; change one with a copy
/// (<c>settings with { Gravity = Vector2.Zero }</c>). The world reads them when made and when
/// its Settings are set again; the step's length is the runtime's fixed step, not one of them.
/// </summary>
public sealed record PhysicsSettings
{
    /// <summary>
    /// Acceleration of dynamic bodies in world units per second squared, times each body's
    /// gravity scale. Default (0, −9.81).
    /// </summary>
    public Vector2 Gravity { get; init; } = new(0f, -9.81f);

    /// <summary>
    /// Gap in world units that a circle keeps from a solid surface it touches. It lies far above
    /// float rounding at playfield sizes, so a written-back position never overlaps the surface.
    /// Default 1e-5; the world takes at least 1e-7.
    /// </summary>
    public float ContactSkin { get; init; } = 1e-5f;

    /// <summary>
    /// Most contacts one circle resolves in one step; past this it waits out the rest of the
    /// step where it is (a circle wedged between shapes moving into each other). Default 32.
    /// </summary>
    public int MaxContactsPerStep { get; init; } = 32;

    /// <summary>
    /// Whether the world keeps, among the contacts of a step it exposes, those no component of
    /// either side listens for. Off, they are counted only: a ball leaving a brick, which no one
    /// listens for, is half of a volley's contacts, and keeping them costs the volley's busiest
    /// frame several per cent. Default false.
    /// </summary>
    public bool KeepUnheardContacts { get; init; }

    /// <summary>Material of colliders whose collider and body name none. Default: bounciness 0, friction 0.4.</summary>
    public PhysicsMaterial2D DefaultMaterial { get; init; } = new(0f, 0.4f);

    /// <summary>
    /// Most cells of the broad-phase grid along either axis. Cells are about the size of the
    /// middle-sized static or kinematic shape; this bounds their number when one shape is huge
    /// or the shapes lie far apart. Default 256; the world takes at least 2.
    /// </summary>
    public int MaxGridCellsPerAxis { get; init; } = 256;

    /// <summary>
    /// How far, as a multiple of the furthest reach of any circle in a step, each shape is
    /// entered in the grid's cells around it, once a step's circles reached beyond the margin it
    /// had; a circle that reaches no further finds every shape it may meet in the cell under its
    /// centre. The margin is at most one cell. Default 1.25; the world takes at least 1.
    /// </summary>
    public double GridMarginGrowth { get; init; } = 1.25;
}
