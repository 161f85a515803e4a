namespace Tiltshot.Engine;

/// <summary>A finished game kept to be watched again: its figures, when it ended, how long it ran, and where it is kept.</summary>
public sealed record KeptReplay(string Name, int Score, int Turns, DateTime EndedUtc, double Seconds);
