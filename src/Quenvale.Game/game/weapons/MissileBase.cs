using System.Collections;
using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.UI;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>
/// A missile: flies straight along its facing, bounces off walls (layer 6) a limited number of times
/// while losing speed, damages the first enemy it touches and vanishes, shrinks away in absorbing
/// objects (layer 11), and dies after its lifetime. In rainbow regime it does not bounce: at its
/// first wall contact it dies and leaves a coloured splat. It also carries the flags through which
/// arches and portals avoid handling the same missile twice.
/// </summary>
/// <remarks>
/// <para>Impulses: <c>_force</c> at launch, then <c>_force</c> × 0.7^n at bounce n (80, 56, 39.2,
/// 27.44, 19.208, 13.4456 with the defaults); the contact after the last allowed bounce ends the
/// missile. The mirror direction uses the missile's facing; after each bounce facing and velocity
/// agree again.</para>
/// <para>Several causes may ask to destroy one missile (lifetime, contacts, the end-of-run clearing);
/// it is destroyed once.</para>
/// </remarks>
public sealed partial class MissileBase : Component
{
    /// <summary>Game seconds a missile lives before it shrinks away.</summary>
    public const float LifetimeSeconds = 5f;

    internal bool _isNeedKlyaksa;
    internal float _force = 80f;
    internal int _damage;
    internal int _maxRicochetCount = 5;
    internal float _ricochetForceLoose = 0.7f;
    internal TrailRenderer? _trailRenderer;
    internal int _ricoshetCount;
    internal SceneObject? _klyaksa;
    internal MeshRenderer? _missileRenderer;
    internal bool _isTeleported;
    internal Vector3 _defaultScale;

    /// <summary>How many more arch generations this missile may produce.</summary>
    public int EstimatedMultiplyCount = 1;

    /// <summary>An arch multiplies the missile only while this is true.</summary>
    public bool CanMultiply;

    private bool _dying;

    // Missiles fire many times a second: their waits are shared and their delayed steps and
    // completion callbacks are static, so a missile's life allocates no routine, wait or closure.
    private static readonly WaitSeconds LifetimeWait = Wait.Seconds(LifetimeSeconds);
    private static readonly WaitSeconds FlattenWait = Wait.Seconds(0.3f);
    private static readonly WaitRealtime TeleportResetWait = Wait.Realtime(1f);
    private static readonly WaitRealtime RearmWait = Wait.Realtime(MultiplyArch.RearmDelay);

    /// <summary>Leave a splat when the missile dies on a wall.</summary>
    public bool IsNeedKlyaksa
    {
        get => _isNeedKlyaksa;
        set => _isNeedKlyaksa = value;
    }

    /// <summary>Impulse at launch; base of the ricochet impulses.</summary>
    public float Force => _force;

    /// <summary>Damage dealt to an enemy.</summary>
    public int Damage
    {
        get => _damage;
        set => _damage = value;
    }

    /// <summary>Wall bounces allowed.</summary>
    public int MaxRicochetCount
    {
        get => _maxRicochetCount;
        set => _maxRicochetCount = value;
    }

    /// <summary>Bounces done so far.</summary>
    public int RicochetCount => _ricoshetCount;

    /// <summary>The trail, switched off when the missile dies.</summary>
    public TrailRenderer? MissileTrailRenderer => _trailRenderer;

    /// <summary>True from the moment the missile started shrinking away.</summary>
    public bool IsDying => _dying;

    /// <summary>True for 1 s after a portal moved the missile; writing true starts the 1 s reset.</summary>
    public bool IsTeleported
    {
        get => _isTeleported;
        set
        {
            _isTeleported = value;
            if (value) StartDelayedCall(TeleportResetWait, static m => ((MissileBase)m)._isTeleported = false, this);
        }
    }

    /// <summary>Waits 1 s of wall-clock time, then clears the teleport flag.</summary>
    public IEnumerator SetTeleportedToFalseAfterDelay()
    {
        yield return Wait.Realtime(1f);
        _isTeleported = false;
    }

    /// <summary>Unless the missile may not multiply any more, sets <see cref="CanMultiply"/> to <paramref name="state"/> after <paramref name="delay"/> seconds of wall-clock time.</summary>
    public void SetCanMultiplyToFalseAfterDelay(float delay, bool state)
    {
        if (EstimatedMultiplyCount <= 0 || !SceneObject.IsLive) return;
        if (delay == MultiplyArch.RearmDelay)
        {
            StartDelayedCall(RearmWait, state ? static m => ((MissileBase)m).CanMultiply = true : static m => ((MissileBase)m).CanMultiply = false, this);
            return;
        }
        StartRoutine(SetCanMultiplyLater(delay, state));
    }

    /// <summary>The lifetime: waits <paramref name="delay"/> game seconds, switches the trail off and shrinks away over 0.5 s.</summary>
    public IEnumerator DestroyAfterSeconds(float delay)
    {
        yield return Wait.Seconds(delay);
        EndOfLifetime();
    }

    /// <summary>Stretches the missile along its flight axis over 0.3 s.</summary>
    public void FlattenByZ()
    {
        if (!_dying) Host.Tweens.Scale(Transform, new Vector3(_defaultScale.X, _defaultScale.Y, _defaultScale.Z * 1.5f), 0.3f);
    }

    /// <summary>Widens the missile sideways over 0.3 s.</summary>
    public void FlattenByX()
    {
        if (!_dying) Host.Tweens.Scale(Transform, new Vector3(_defaultScale.X * 1.5f, _defaultScale.Y, _defaultScale.Z), 0.3f);
    }

    /// <summary>Gives the missile one impulse of <paramref name="impulse"/> along its facing.</summary>
    public void Launch(float impulse) => ApplyImpulse(Transform.Forward * impulse);

    /// <summary>A wall contact at <paramref name="point"/> with the wall's normal <paramref name="normal"/>: a bounce while bounces are left, else death (with a splat if asked for).</summary>
    public void CalcRicochete(Vector3 point, Vector3 normal)
    {
        if (_ricoshetCount < _maxRicochetCount)
        {
            FlattenByX();
            StartDelayedCall(FlattenWait, static m => ((MissileBase)m).FlattenByZ(), this);
            _ricoshetCount += 1;
            SetVelocity(Vector3.Zero);
            var f = Transform.Forward;
            var r = f - 2f * Vector3.Dot(f, normal) * normal;
            Transform.LookAlong(r);
            var impulse = (float)(_force * Math.Pow(_ricochetForceLoose, _ricoshetCount));
            ApplyImpulse(Transform.Forward * impulse);
            SoundManager.Instance?.PlayRicochet();
            return;
        }
        StopTrail();
        ShrinkAndDestroy(0.3f);
        if (_isNeedKlyaksa) LeaveSplat(point, normal);
    }

    /// <summary>A trigger contact with <paramref name="other"/>: an enemy takes the damage and the missile goes at the end of the frame; an absorbing object swallows it.</summary>
    public void OnTriggerWith(SceneObject other)
    {
        var enemy = other.GetComponent<EnemyBase>();
        if (enemy is not null && !IsDestroyed)
        {
            enemy.TakeDamage(_damage);
            SoundManager.Instance?.PlayHit();
            Destroy(SceneObject);
        }
        if (other.Layer == PhysicsLayers.Absorber) ShrinkAndDestroy(0.3f);
    }

    /// <summary>A solid contact: walls bounce the missile; other objects only push it.</summary>
    public void OnSolidContact(SceneObject other, Vector3 point, Vector3 normal)
    {
        if (other.Layer != PhysicsLayers.Wall || IsDestroyed) return;
        CalcRicochete(point, normal);
        UI.ImpactEffects.Instance?.Spark(point, normal);
    }

    /// <inheritdoc />
    /// <remarks>Its end of life, a flattening after each wall it met in the last 0.3 s, the teleport's and the arches' resets.</remarks>
    protected override int RoutinesAtOnce => 8;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        StartDelayedCall(LifetimeWait, static m => ((MissileBase)m).EndOfLifetime(), this);
        _defaultScale = Transform.LocalScale;
        FlattenByZ();
    }

    private void EndOfLifetime()
    {
        StopTrail();
        ShrinkAndDestroy(0.5f);
    }

    private IEnumerator SetCanMultiplyLater(float delay, bool state)
    {
        yield return Wait.Realtime(delay);
        CanMultiply = state;
    }

    private void StopTrail()
    {
        if (_trailRenderer is not null) _trailRenderer.Emitting = false;
    }

    private void ShrinkAndDestroy(float seconds)
    {
        if (IsDestroyed || _dying) return;
        _dying = true;
        var obj = SceneObject;
        Host.Tweens.Kill(Transform);
        Host.Tweens.Scale(Transform, Vector3.Zero, seconds).OnComplete(static o => Destroy((SceneObject)o), obj);
    }

    private void LeaveSplat(Vector3 point, Vector3 normal)
    {
        if (_klyaksa is null) return;
        var splat = SceneObject.Instantiate(_klyaksa, point, Quaternion.Identity, null, Host);
        var sprite = splat.GetComponent<SpriteRenderer>();
        var color = _missileRenderer?.DrawnMaterial?.Color;
        if (sprite is not null && color is { } c) sprite.Color = c;
        Host.Tweens.Scale(splat.Transform, Vector3.Zero, 3f).OnComplete(static o => Destroy((SceneObject)o), splat);
        splat.Transform.LookAlong(normal);
    }
}
