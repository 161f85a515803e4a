namespace Tiltshot.Engine;

/// <summary>
/// A handle to a timed routine: the scheduler's slot and the generation the routine was started
/// in. Slots are used again once their routine has ended, so a handle kept past its routine's end
/// reads as ended and its <see cref="Stop"/> does nothing to whatever runs in the slot now. The
/// default handle is no routine at all.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineSlot? slot;
    internal readonly int generation;

    internal Routine(RoutineSlot slot)
    {
        this.slot = slot;
        generation = slot.generation;
    }

    private bool Current => slot != null && slot.generation == generation;

    /// <summary>True until the routine has run to its end or been stopped.</summary>
    public bool IsRunning => Current && slot!.running;

    /// <summary>The component that started it, while it runs.</summary>
    public Component? Owner => IsRunning ? slot!.Owner : null;

    /// <summary>
    /// What a routine yields to wait for this one to end (allocation-free, unlike yielding the
    /// handle itself, which boxes it). An ended routine's wait goes on at the next frame.
    /// </summary>
    public object Wait => IsRunning ? slot! : RoutineSlot.Ended;

    public void Stop()
    {
        if (Current) slot!.scheduler.Stop(slot);
    }

    public bool Equals(Routine other) => slot == other.slot && generation == other.generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(slot, generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);

    public override string ToString() => Current ? slot!.ToString() : "Routine (ended)";
}
