namespace Tiltshot.Engine;

/// <summary>How the world moves a rigid body.</summary>
public enum RigidBodyType2D
{
    /// <summary>Moved by its velocity, forces and gravity; bounces off solid static and kinematic shapes.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only; pushes dynamic circles, nothing pushes it.</summary>
    Kinematic,
    /// <summary>Never moved by the world; its colliders act like colliders without a body.</summary>
    Static,
}
