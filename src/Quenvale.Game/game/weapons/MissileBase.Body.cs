using System.Numerics;

namespace Quenvale.Game.Weapons;

public sealed partial class MissileBase
{
    private Vector3 _velocity;

    /// <summary>The missile's velocity in world units per second.</summary>
    public Vector3 Velocity => _velocity;

    private void ApplyImpulse(Vector3 impulse) => _velocity += impulse;

    private void SetVelocity(Vector3 velocity) => _velocity = velocity;

    /// <inheritdoc />
    protected override void OnFixedStep() => Transform.Position += _velocity * Clock.DeltaTime;
}
