namespace Quenvale.Host.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a solid collider of its object (or of the
/// rigid body on its object) starts touching another solid collider.
/// </summary>
/// <remarks>
/// Called on the main thread right after the fixed step's engine step, only while the component is
/// enabled and active, and only for pairs that involve a dynamic body (a rigid body that is not
/// kinematic). The receiver may destroy, disable, move or create objects and bodies; such changes
/// take effect before the next engine step.
/// </remarks>
public interface IContactReceiver
{
    /// <summary>A solid contact began. <paramref name="contact"/> is seen from the receiver's side.</summary>
    void OnContactBegan(in Contact contact);
}
