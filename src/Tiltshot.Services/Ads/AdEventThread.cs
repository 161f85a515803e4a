using Tiltshot.Engine;

namespace Tiltshot.Services;

/// <summary>
/// The ads service's own thread: it raises a batch of events there while the frame that saw them
/// waits, so handlers run off the game's thread and the game still sees each event on one known
/// frame (the frame times are recorded, so a replay sees it on the same one).
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    /// <summary>How long a frame waits for handlers before it goes on without them.</summary>
    private static readonly TimeSpan HandlerPatience = TimeSpan.FromSeconds(5);

    private readonly SemaphoreSlim go = new(0), done = new(0);
    private readonly Thread thread;
    private readonly Log log;
    private Action? batch;
    private volatile bool stopping;

    public AdEventThread(Log log)
    {
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "Ads service" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>Runs the batch on the service's thread and returns when it is done (or has taken too long).</summary>
    public void Raise(Action work)
    {
        if (stopping) return;
        batch = work;
        go.Release();
        if (!done.Wait(HandlerPatience))
            log.Warning("An ads event handler has not returned within 5 seconds; the game goes on without waiting for it.");
    }

    private void Run()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            try { batch?.Invoke(); }
            catch (Exception e) { log.Error($"An ads event handler failed: {e}"); }
            batch = null;
            done.Release();
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        go.Release();
        thread.Join(TimeSpan.FromSeconds(1));
    }
}
