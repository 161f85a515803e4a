using System.Diagnostics.CodeAnalysis;

namespace Tiltshot.Engine;

/// <summary>
/// A handle to one use of a component whose object a pool gives out again and again: the
/// component and its object's generation when the handle was taken. Once the object is given
/// back (or destroyed) the handle reads as gone, and stays so when the object is given out
/// again, so something kept from the object's last use does nothing to its next one. The
/// default handle is nothing at all.
/// </summary>
public readonly struct Handle<T> : IEquatable<Handle<T>> where T : Component
{
    private readonly T? target;
    private readonly int generation;

    /// <summary>A handle to the component's present use.</summary>
    public Handle(T target)
    {
        this.target = target;
        generation = target.SceneObject.generation;
    }

    /// <summary>Still the use it was taken in: not given back, not destroyed.</summary>
    public bool IsAlive => target != null && !target.IsDestroyed && target.SceneObject.generation == generation;

    /// <summary>The component while the handle is alive.</summary>
    public bool TryGet([NotNullWhen(true)] out T? value)
    {
        value = IsAlive ? target : null;
        return value != null;
    }

    public bool Equals(Handle<T> other) => ReferenceEquals(target, other.target) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Handle<T> h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(target, generation);
    public static bool operator ==(Handle<T> a, Handle<T> b) => a.Equals(b);
    public static bool operator !=(Handle<T> a, Handle<T> b) => !a.Equals(b);

    public override string ToString() => IsAlive ? $"Handle to {target}" : "Handle (gone)";
}
