using System.Numerics;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Enemies;

/// <summary>
/// The rigid body of a droppable part: it falls under gravity and comes to rest on the level's
/// floor while its <see cref="PartCollider"/> exists. A kinematic body is moved only by the game.
/// </summary>
/// <remarks>
/// A small body of the game's own, stepped in the fixed step, enough for a part that drops and lies
/// still; it touches nothing but the floor.
/// </remarks>
public sealed class PartBody : Component
{
    /// <summary>Downward acceleration, world units per second squared.</summary>
    public const float Gravity = 9.81f;

    internal Vector3 _velocity;
    internal float _floorHeight;

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>True: the body no longer moves by itself.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <inheritdoc />
    protected override void OnFixedStep()
    {
        if (IsKinematic) return;
        var dt = Clock.DeltaTime;
        if (UseGravity) _velocity.Y -= Gravity * dt;
        var position = Transform.Position + _velocity * dt;
        var collider = GetComponent<PartCollider>();
        if (collider is { IsDestroyed: false } && position.Y - collider.HalfHeight <= _floorHeight)
        {
            position.Y = _floorHeight + collider.HalfHeight;
            _velocity = Vector3.Zero;
        }
        Transform.Position = position;
    }
}

/// <summary>The part's solid shape: how far its bottom lies below its centre, in world units.</summary>
public sealed class PartCollider : Component
{
    /// <summary>Half the part's height, world units.</summary>
    public float HalfHeight { get; set; } = 0.25f;
}
