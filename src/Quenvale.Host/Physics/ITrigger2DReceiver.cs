namespace Quenvale.Host.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a 2D collider on its object starts or stops
/// overlapping another one. Called on the main thread once per frame, after the fixed steps, only
/// while the component is enabled and active.
/// </summary>
/// <remarks>
/// A 2D collider that is disabled or destroyed reports nothing more; the other side of each of its
/// overlaps hears <see cref="OnTrigger2DExited"/> in the next frame.
/// </remarks>
public interface ITrigger2DReceiver
{
    /// <summary><paramref name="other"/> started overlapping.</summary>
    void OnTrigger2DEntered(Collider2D other);

    /// <summary><paramref name="other"/> stopped overlapping, or was disabled or destroyed.</summary>
    void OnTrigger2DExited(Collider2D other);
}
