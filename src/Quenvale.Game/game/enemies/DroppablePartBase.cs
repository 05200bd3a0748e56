using System.Collections;
using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Host.Physics;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Enemies;

/// <summary>
/// A physical piece worth some money: it lies for 2 s of wall-clock time, then jumps into the
/// player (1 s), shrinks away (0.4 s) and adds <see cref="_resourceValue"/> to the money when it
/// arrives (no pop-up). It starts by itself when the component starts.
/// </summary>
/// <remarks>
/// A part cleared away before its wait ends (for example by a level load emptying the containers)
/// is never paid. No shipped level or template carries parts yet; a level that wants them places them
/// (with a collider to lie on: the level floors are drawn, not solid).
/// </remarks>
public class DroppablePartBase : Component
{
    /// <summary>Wall-clock seconds the part lies before it flies.</summary>
    public const float LieSeconds = 2f;

    /// <summary>Seconds of the jump into the player.</summary>
    public const float JumpSeconds = 1f;

    /// <summary>Height of the jump, world units.</summary>
    public const float JumpHeight = 5f;

    /// <summary>Seconds the part takes to shrink away once it arrived.</summary>
    public const float ShrinkSeconds = 0.4f;

    internal Collider? _collider;
    internal Rigidbody? _rigidbody;
    internal int _resourceValue;
    private Player? _player;

    /// <summary>The part's body.</summary>
    public Rigidbody? PartRigidbody => _rigidbody;

    /// <summary>Money the part adds when it arrives.</summary>
    public int ResourceValue => _resourceValue;

    /// <inheritdoc />
    protected override void OnStarted() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        _player = Player.Instance;
        yield return Wait.Realtime(LieSeconds);
        if (IsDestroyed || SceneObject.IsNullOrDestroyed(_player)) yield break;
        if (_rigidbody is not null)
        {
            _rigidbody.UseGravity = false;
            _rigidbody.IsKinematic = true;
        }
        if (_collider is not null) Destroy(_collider);
        Transform.SetParent(_player!.Transform, keepWorldPosition: true);
        Host.Tweens.LocalRotate(Transform, Vector3.Zero, JumpSeconds);
        Host.Tweens.LocalJump(Transform, Vector3.Zero, JumpHeight, 1, JumpSeconds).OnComplete(Shrink);
    }

    private void Shrink() => Host.Tweens.Scale(Transform, Vector3.Zero, ShrinkSeconds).OnComplete(Arrive);

    private void Arrive()
    {
        _player?.ResourcesManager?.AddCollected(_resourceValue);
        Destroy(SceneObject);
    }
}
