namespace Tiltshot.Engine;

/// <summary>
/// A kept routine of the shape "step, wait, step again, for as long as the step says so": a
/// flight home one step per frame end, a text that rises until its time is up. Its owner makes it
/// once, with the step as a static lambda or a method group, so starting it allocates nothing.
/// </summary>
public sealed class StepWhile<T>(T target, Func<T, bool> step, object? wait) : KeptRoutine where T : class
{
    private bool waitFirst;
    private object? firstWait;

    /// <summary>Starts it: the first step at once, then one after every wait, until a step returns false.</summary>
    public StepWhile<T> Begin()
    {
        Claim();
        waitFirst = false;
        return this;
    }

    /// <summary>Starts it with a wait of its own before the first step.</summary>
    public StepWhile<T> BeginAfter(object? first)
    {
        Claim();
        waitFirst = true;
        firstWait = first;
        return this;
    }

    protected override bool Step()
    {
        if (waitFirst)
        {
            waitFirst = false;
            Current = firstWait;
            return true;
        }
        Current = wait;
        return step(target);
    }
}
