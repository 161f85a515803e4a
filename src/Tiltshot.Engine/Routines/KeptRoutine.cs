using System.Collections;

namespace Tiltshot.Engine;

/// <summary>
/// A routine body kept by its owner and started again and again, so that starting it allocates
/// nothing (an iterator method makes a new object at every call; the scheduler's own state is
/// kept already). The owner's Begin claims it and sets what it waits for first; each step says
/// whether to go on. Asked for while it still runs (two moves of one row overlapping, say), the
/// owner makes another one and the running one goes on undisturbed.
/// </summary>
public abstract class KeptRoutine : IEnumerator, IDisposable
{
    private bool inUse;

    public object? Current { get; protected set; }

    /// <summary>Whether a routine is running this body now.</summary>
    public bool InUse => inUse;

    /// <summary>Marks the body as taken by a new routine; call from the owner's Begin.</summary>
    protected void Claim()
    {
        inUse = true;
        Current = null;
    }

    public bool MoveNext()
    {
        if (!inUse) return false;
        if (Step()) return true;
        inUse = false;
        return false;
    }

    /// <summary>One step: true to wait for <see cref="Current"/> and step again, false when done.</summary>
    protected abstract bool Step();

    // The scheduler disposes a routine's body when it ends or is stopped.
    public void Dispose() => inUse = false;

    public void Reset() { }
}
