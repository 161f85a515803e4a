namespace Tiltshot.Engine;

/// <summary>What the ads service says a watched rewarded video earned.</summary>
public readonly record struct AdReward(string Type, double Amount);
