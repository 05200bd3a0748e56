using System.Numerics;
using Quenvale.Host.Physics;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>
/// A portal: a missile that flies in comes out of the exit portal at its exit point, keeping its
/// speed, turned from the exit's facing to its right by the angle at which it came in (a missile
/// entering head-on leaves straight along the exit's facing). Two portals may name each other as
/// exits, or form a one-way chain; a portal without an exit does nothing.
/// </summary>
/// <remarks>
/// A moved missile is marked <see cref="MissileBase.IsTeleported"/> for 1 s, which keeps the exit
/// portal from sending it straight back. Needs a trigger collider on its object. Main thread only.
/// </remarks>
public sealed class PortalBase : Component, ITriggerReceiver
{
    internal PortalBase? _exitPortal;
    internal SceneObject? _entryPortalParticles;
    internal SceneObject? _exitPortalParticles;

    /// <summary>Where this portal's missiles come out; null: the portal does nothing.</summary>
    public PortalBase? ExitPortal => _exitPortal;

    /// <summary>The point at which missiles come out when this portal is another's exit.</summary>
    public SceneObject? EntryPortalParticles => _entryPortalParticles;

    /// <summary>
    /// The unsigned angle in degrees between a missile's travel <paramref name="velocity"/> and the
    /// reverse of a portal's <paramref name="forward"/> axis: 0 for a missile entering head-on.
    /// Computed as the angle between the velocity mirrored on the portal's plane and the forward axis.
    /// </summary>
    public static float IncidenceAngle(Vector3 velocity, Vector3 forward)
    {
        var r = velocity - 2f * Vector3.Dot(velocity, forward) * forward;
        var lengths = r.Length() * forward.Length();
        if (lengths < 1e-15f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(r, forward) / lengths, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>Moves <paramref name="missileBase"/> to the exit portal's exit point and sends it on at the same speed (see the class summary).</summary>
    public void TeleportMissile(MissileBase missileBase)
    {
        var exit = _exitPortal;
        if (exit is null) return;
        var v = missileBase.Velocity;
        var s = v.Length();
        var angle = IncidenceAngle(v, Transform.Forward);
        missileBase.IsTeleported = true;

        var trail = missileBase.MissileTrailRenderer;
        if (trail is not null) trail.Emitting = false;
        var point = exit._entryPortalParticles ?? exit.SceneObject;
        missileBase.Transform.Position = point.Transform.Position;
        trail?.Clear();
        if (trail is not null) trail.Emitting = true;

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
        missileBase.Transform.Rotation = Quaternion.Normalize(exit.Transform.Rotation * turn);
        if (missileBase.MissileRigidbody is { } body) body.Velocity = Vector3.Zero;
        missileBase.Launch(s);
        FixtureCounters.Instance?.CountTeleport();
    }

    /// <inheritdoc />
    public void OnTriggerEntered(Collider other)
    {
        if (_exitPortal is null) return;
        var missile = other.SceneObject.GetComponent<MissileBase>();
        if (missile is null || missile.IsTeleported || missile.IsDestroyed) return;
        TeleportMissile(missile);
    }

    /// <inheritdoc />
    public void OnTriggerExited(Collider other)
    {
    }
}
