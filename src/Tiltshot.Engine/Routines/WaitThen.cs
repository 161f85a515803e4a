namespace Tiltshot.Engine;

/// <summary>
/// A kept routine of the shape "do this, wait, then do that": a share taken after the frame is
/// drawn, a screen hidden once its pieces have had time to leave. Either call may be left out.
/// Its owner makes it once, with the calls as static lambdas or method groups, so starting it
/// allocates nothing.
/// </summary>
public sealed class WaitThen<T>(T target, Action<T>? first, Action<T>? then) : KeptRoutine where T : class
{
    private object? wait;
    private bool waited;
    private WaitForSeconds? gameSeconds;
    private WaitForSecondsRealtime? realSeconds;
    private WaitThen<T>? spare;

    /// <summary>
    /// This body when no routine runs it, else a spare one made once and kept: a start asked for
    /// while the last one still runs leaves that one undisturbed.
    /// </summary>
    public WaitThen<T> Free() => !InUse ? this : (spare ??= new WaitThen<T>(target, first, then)).Free();

    /// <summary>Starts it: the first call at once, then the wait (a yield instruction; null for a frame), then the last call.</summary>
    public WaitThen<T> Begin(object? waitFor)
    {
        Claim();
        wait = waitFor;
        waited = false;
        return this;
    }

    /// <summary>Starts it with a wait of this many seconds of game time.</summary>
    public WaitThen<T> BeginSeconds(float seconds)
    {
        (gameSeconds ??= new WaitForSeconds(0f)).Seconds = seconds;
        return Begin(gameSeconds);
    }

    /// <summary>Starts it with a wait of this many seconds of real time, whatever the time scale.</summary>
    public WaitThen<T> BeginRealSeconds(float seconds)
    {
        (realSeconds ??= new WaitForSecondsRealtime(0f)).Seconds = seconds;
        return Begin(realSeconds);
    }

    protected override bool Step()
    {
        if (!waited)
        {
            waited = true;
            first?.Invoke(target);
            Current = wait;
            return true;
        }
        then?.Invoke(target);
        return false;
    }
}
