namespace Quenvale.Host.Physics;

/// <summary>The host's 3D physics (placeholder until the physics bridge lands).</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(GameHost host) => _ = host;

    internal void Step(float dt) => _ = dt;

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
