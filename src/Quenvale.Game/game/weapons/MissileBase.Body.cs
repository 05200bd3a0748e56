using System.Numerics;
using Quenvale.Game.Collisions;

namespace Quenvale.Game.Weapons;

// The missile's body for the game's own contact pass (a unit mass moved by impulses only, no
// gravity, no drag): it flies straight along its velocity, which the contact pass applies.
public sealed partial class MissileBase
{
    private Vector3 _velocity;

    /// <summary>The missile's velocity in world units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Radius of the missile's sphere, world units: half its largest scaled extent.</summary>
    public float ContactRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return 0.5f * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <inheritdoc />
    protected override void OnEnabled() => ArenaContacts.Instance?.Register(this);

    /// <inheritdoc />
    protected override void OnDisabled() => ArenaContacts.Instance?.Unregister(this);

    private void ApplyImpulse(Vector3 impulse) => _velocity += impulse;

    private void SetVelocity(Vector3 velocity) => _velocity = velocity;
}
