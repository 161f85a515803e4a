namespace Tiltshot.Engine;

/// <summary>
/// Marks the root of a screen an outside service draws over the game (the leaderboard's list):
/// whether it is shown counts in the state hash, what it shows does not, since that comes from the
/// machine (the dates of the reports), not from the game.
/// </summary>
[NotGameState]
public sealed class ServiceScreen : Component;
