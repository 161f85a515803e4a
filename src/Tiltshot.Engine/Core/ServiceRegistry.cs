namespace Tiltshot.Engine;

/// <summary>
/// The services a runtime was given (the platform, ads, game services, the play history...), one
/// of each kind, found by the type they were installed as. Installing one of a kind already there
/// replaces it (the one replaced is not disposed: its installer still has it). At the runtime's end
/// the disposable ones are disposed in the order their kinds were first installed.
/// </summary>
public sealed class ServiceRegistry
{
    // A handful of kinds: a straight search allocates nothing and keeps the order of installing.
    private readonly List<(Type kind, object service)> entries = new(8);

    /// <summary>Puts the service in as the one of kind <typeparamref name="T"/>.</summary>
    public void Install<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].kind != typeof(T)) continue;
            entries[i] = (typeof(T), service);
            return;
        }
        entries.Add((typeof(T), service));
    }

    /// <summary>The service installed as kind <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].kind == typeof(T)) return (T)entries[i].service;
        return null;
    }

    /// <summary>The service installed as kind <typeparamref name="T"/>; one the runtime cannot be without (the platform).</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is installed.");

    internal void DisposeAll()
    {
        for (int i = 0; i < entries.Count; i++) (entries[i].service as IDisposable)?.Dispose();
    }
}
