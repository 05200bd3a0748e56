using System.Numerics;
using Quenvale.Host.Physics;

namespace Quenvale.Game.Weapons;

// The missile's side of the host's physics: a body moved by impulses only (the template gives it no
// gravity, no damping and a frozen rotation, so it flies straight along its facing), solid contacts
// with walls and trigger contacts with enemies, absorbers, arches and portals.
public sealed partial class MissileBase : ITriggerReceiver, IContactReceiver
{
    internal Rigidbody? _rigidbody;

    /// <summary>The missile's rigid body.</summary>
    public Rigidbody? MissileRigidbody => _rigidbody;

    /// <summary>The missile's velocity in world units per second.</summary>
    public Vector3 Velocity => _rigidbody?.Velocity ?? Vector3.Zero;

    /// <inheritdoc />
    public void OnTriggerEntered(Collider other) => OnTriggerWith(other.SceneObject);

    /// <inheritdoc />
    public void OnTriggerExited(Collider other)
    {
    }

    /// <inheritdoc />
    public void OnContactBegan(in Contact contact) => OnSolidContact(contact.Other.SceneObject, contact.Point, contact.Normal);

    private void ApplyImpulse(Vector3 impulse) => _rigidbody?.AddImpulse(impulse);

    private void SetVelocity(Vector3 velocity)
    {
        if (_rigidbody is not null) _rigidbody.Velocity = velocity;
    }
}
