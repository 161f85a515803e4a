namespace Tiltshot.Engine;

/// <summary>One day's daily games: how many were finished and the best of their scores (0 with none).</summary>
public readonly record struct DailyResult(int Attempts, long Best);
