namespace Tiltshot.Engine;

/// <summary>The contact world of a run: steps bodies and reports contacts after each step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Advances every body by one step of dt seconds.</summary>
    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }

    /// <summary>Hands the contacts of the last step to the components of both objects.</summary>
    internal void DeliverContacts()
    {
    }
}
