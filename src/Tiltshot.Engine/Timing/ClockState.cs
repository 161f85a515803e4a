namespace Tiltshot.Engine;

/// <summary>
/// The runtime's clocks as a frame began: game and real time, the frame and fixed-step counts and
/// what the fixed steps had left over. A game replayed on a fresh runtime starts from the clocks
/// its game started with, so every wait and every physics step falls where it fell.
/// </summary>
public readonly record struct ClockState(double Time, double UnscaledTime, long FrameCount, double FixedAccumulator, long FixedStepCount);
