namespace Tiltshot.Engine;

/// <summary>One reported score and when it was reported (UTC).</summary>
public readonly record struct LeaderboardEntry(long Score, DateTime ReportedAt, bool Newest);
