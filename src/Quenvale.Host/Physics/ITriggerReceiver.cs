namespace Quenvale.Host.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a collider of its object (or of the rigid
/// body on its object) starts or stops overlapping another collider while at least one of the two
/// is a trigger (<see cref="Collider.IsTrigger"/>).
/// </summary>
/// <remarks>
/// <para>Called on the main thread right after the fixed step's engine step, only while the
/// component is enabled and active. Both sides of a pair hear about it.</para>
/// <para>When a collider is disabled or destroyed (also when its object is only queued for
/// destruction) it reports nothing more; the other side of each of its pairs receives
/// <see cref="OnTriggerExited"/> after the next engine step, so counts of what is inside stay right.</para>
/// </remarks>
public interface ITriggerReceiver
{
    /// <summary><paramref name="other"/> started overlapping.</summary>
    void OnTriggerEntered(Collider other);

    /// <summary><paramref name="other"/> stopped overlapping, or was disabled or destroyed.</summary>
    void OnTriggerExited(Collider other);
}
