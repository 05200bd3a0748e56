using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.UI;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Players;

/// <summary>
/// The firing loop: from the moment a level has been initialised it fires one volley per shooting
/// interval (game time) from the current gun's muzzle, skipping volleys while the game is paused.
/// At the end of a run it shrinks away every missile in flight.
/// </summary>
/// <remarks>
/// The interval is read when the loop starts: a changed interval takes effect when
/// <see cref="IsShooting"/> is set to true again, which restarts the loop (the next volley then comes
/// one full interval later). There is at most one loop.
/// </remarks>
public sealed class PlayerShootingModule : Component, IFinishable
{
    /// <summary>Seconds the end-of-run clearing takes to shrink a missile.</summary>
    public const float ClearShrinkSeconds = 0.3f;

    internal PlayerGunManager? _playerGunManager;
    internal int _bulletCount = 1;
    internal float _defaultShootingDelay = 0.5f;
    internal int _defaultDamage = 1;
    internal float _currentShootingDelay;
    internal int _currentDamage;
    internal Transform? _missileParent;
    internal List<Material> _missileMaterialsForBuff = new();

    private RoutineHandle _shootingRoutine;

    [KeptByCopy]
    private FiringLoopBody? _firingLoop;

    /// <summary>Factor on the scale of every new missile.</summary>
    public float MissileSizeMultiplier { get; set; } = 1f;

    /// <summary>Rainbow regime: new missiles splat on walls instead of bouncing and wear a random bright material.</summary>
    public bool IsRainbowRegime { get; set; }

    /// <summary>Missiles per volley (1 to 7).</summary>
    public int BulletCount => _bulletCount;

    /// <summary>Base interval between volleys, seconds.</summary>
    public float DefaultShootingDelay => _defaultShootingDelay;

    /// <summary>Base damage of one missile.</summary>
    public int DefaultDamage => _defaultDamage;

    /// <summary>The damage in force, written in place by the upgrades and the buff.</summary>
    public ref int RefCurrentDamage => ref _currentDamage;

    /// <summary>The interval in force (seconds), written in place by the upgrades and the buff.</summary>
    public ref float RefCurrentShootingDelay => ref _currentShootingDelay;

    /// <summary>True while a firing loop runs.</summary>
    public bool IsFiring => _shootingRoutine.IsRunning;

    /// <summary>Volleys fired since the scene started (for the simulation's report).</summary>
    public int VolleysFired { get; private set; }

    /// <summary>Missiles fired since the scene started (for the simulation's report).</summary>
    public int MissilesFired { get; private set; }

    /// <summary>True starts a fresh firing loop (stopping a running one); false stops it.</summary>
    public bool IsShooting
    {
        set
        {
            _shootingRoutine.Stop();
            _shootingRoutine = default;
            if (value) _shootingRoutine = StartKeptRoutine(_firingLoop is { IsRunning: false } kept ? kept : _firingLoop = new FiringLoopBody(this));
        }
    }

    /// <summary>Fires one volley now: the shot sound, then the fan of missiles for <see cref="BulletCount"/>.</summary>
    public void SpawnBullets()
    {
        var euler = Transform.EulerAnglesDegrees;
        SoundManager.Instance?.PlayShot();
        VolleysFired++;
        var offsets = VolleyPattern.YawOffsets(_bulletCount);
        for (var i = 0; i < offsets.Length; i++) SpawnBullet(new Vector3(euler.X, euler.Y + offsets[i], euler.Z));
    }

    /// <summary>Creates one missile at the current gun's muzzle with the given Euler angles (degrees) and launches it.</summary>
    /// <remarks>In rainbow regime with no rainbow materials listed the missile keeps its own material.</remarks>
    public void SpawnBullet(Vector3 rotation)
    {
        var gun = _playerGunManager?.CurrentGun;
        if (gun?.MissileTemplate is null || gun.ShotPoint is null) return;
        var copy = SceneObject.Instantiate(gun.MissileTemplate.SceneObject, gun.ShotPoint.Position, EulerAngles.ToQuaternion(rotation), _missileParent, Host);
        copy.Transform.LocalScale *= MissileSizeMultiplier;
        var missile = copy.GetComponent<MissileBase>()!;
        if (IsRainbowRegime)
        {
            missile.IsNeedKlyaksa = true;
            missile.MaxRicochetCount = 0;
            var renderer = copy.GetComponentInChildren<MeshRenderer>();
            if (renderer is not null && _missileMaterialsForBuff.Count > 0)
                renderer.SharedMaterial = _missileMaterialsForBuff[Host.Random.Range(0, _missileMaterialsForBuff.Count)];
        }
        copy.Transform.SetParent(_missileParent);
        missile.CanMultiply = true;
        missile.Damage = _currentDamage;
        missile.Launch(missile.Force);
        MissilesFired++;
    }

    /// <summary>Shrinks every missile in flight to nothing over 0.3 s, then destroys it; they keep moving meanwhile.</summary>
    public void DestroyAllBullets()
    {
        if (_missileParent is null) return;
        for (var i = 0; i < _missileParent.ChildCount; i++)
        {
            var child = _missileParent.GetChild(i).SceneObject;
            if (child.IsDestroyed) continue;
            Host.Tweens.Scale(child.Transform, Vector3.Zero, ClearShrinkSeconds).OnComplete(static c => Destroy((SceneObject)c), child);
        }
    }

    /// <inheritdoc />
    public void StartActionOnWin() => DestroyAllBullets();

    /// <inheritdoc />
    public void StartActionOnLose() => DestroyAllBullets();

    private void FireVolley()
    {
        if (Pause.IsPaused) return;
        _playerGunManager?.CurrentGun?.OnShootFeedbacks();
        UI.ImpactEffects.Instance?.MuzzleFlash(_playerGunManager?.CurrentGun?.ShotPoint);
        SpawnBullets();
    }

    /// <summary>
    /// The firing loop: the interval taken at the start, then, while the module lives, a wait of it
    /// and a volley (none while paused).
    /// </summary>
    private sealed class FiringLoopBody(PlayerShootingModule module) : RoutineBody
    {
        // The rainbow buff switches between two intervals and back: both waits are kept.
        private WaitSeconds? _interval;
        private WaitSeconds? _other;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                var seconds = module._currentShootingDelay;
                if (_interval is not { } now || now.Duration != seconds)
                {
                    (_interval, _other) = _other is { } known && known.Duration == seconds ? (known, _interval) : (Wait.Seconds(seconds), _interval);
                }
                Step = 1;
            }
            else
            {
                module.FireVolley();
            }
            if (module.IsDestroyed)
            {
                Current = null;
                return false;
            }
            Current = _interval;
            return true;
        }
    }
}
