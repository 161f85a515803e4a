using Tiltshot.Engine;

namespace Tiltshot.Game;

/// <summary>Marks the object that carries a ball's look.</summary>
public sealed class BallSprite : Component
{
}
