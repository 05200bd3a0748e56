using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Game.Players;

/// <summary>
/// The player's timed rainbow power-up, granted by killing a rainbow enemy: for a few seconds the
/// gun fires faster, missiles hit harder, are bigger and fly as rainbow missiles, and the gun head
/// swells (or shrinks) and returns. At the end the shooting values from before the buff come back.
/// </summary>
/// <remarks>
/// <para>Timing is wall-clock time: the buff lasts <c>duration</c> seconds; the gun head reaches its
/// buffed scale at half the duration and is back at its own scale one second after the buff ends.</para>
/// <para>Overlapping grants: one buff runs at a time. A grant while a buff runs restarts it with the
/// new grant's values, computed from the values saved before the first grant (buffs never stack on
/// each other), and the buff then ends at the later of the two ends. The end always writes back the
/// values from before the first grant, so the player is never left buffed.</para>
/// <para>End of a run: a buff ends early, restoring everything at once, when the game is paused (the
/// upgrade screen opens after a win or a loss), so it never carries into the next level or over an
/// upgrade bought meanwhile; a grant that arrives while the game is paused is ignored. The firing
/// loop is restarted at the end only when it is running, so a lost run stays silent.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class PlayerBuffModule : Component
{
    /// <summary>Seconds the gun head takes to return after the buff has ended.</summary>
    public const float GunHeadReturnExtraSeconds = 1f;

    /// <summary>The interval below which the buffed interval is counted from this floor instead (seconds).</summary>
    public const float IntervalFloor = 0.3f;

    internal Player? _player;

    private RoutineHandle _run;

    [KeptByCopy]
    private BuffEnd? _end;
    private double _endsAt;
    private int _savedDamage;
    private float _savedInterval;
    private float _savedSize;
    private Transform? _gunHead;
    private Vector3 _savedGunHeadScale;
    private float _gunHeadFactor = 1f;
    private float _returnSeconds;
    private bool _holdsGunHead;
    private Tween _gunHeadTween;
    private Action<bool>? _onPause;
    private Func<float>? _readFactor;
    private Action<float>? _writeFactor;
    private Action? _startReturn;

    /// <summary>True while a buff runs (from a grant until its restore).</summary>
    public bool IsBuffActive => _run.IsRunning;

    /// <summary>Number of grants that started or restarted a buff since the scene started.</summary>
    public int GrantedCount { get; private set; }

    /// <summary>
    /// Grants one rainbow buff and returns at once: for <paramref name="duration"/> wall-clock seconds
    /// the interval is cut by <paramref name="attackRate"/> seconds (see <see cref="BuffedInterval"/>), the
    /// damage is multiplied by <paramref name="damage"/> (truncated), <paramref name="missileSizeMultiply"/>
    /// is added to the missile size factor, and the gun head scales by <paramref name="gunSizeMultiply"/>.
    /// See the class remarks for grants during a buff or while paused.
    /// </summary>
    public void RainbowBuff(float duration, float attackRate, float damage, float missileSizeMultiply, float gunSizeMultiply)
    {
        var shooting = Shooting;
        if (shooting is null) return;
        if (Pause.IsPaused)
        {
            Log.Info("PlayerBuffModule: a rainbow buff granted while the game is paused is ignored.");
            return;
        }
        if (!IsBuffActive)
        {
            _savedDamage = shooting.RefCurrentDamage;
            _savedInterval = shooting.RefCurrentShootingDelay;
            _savedSize = shooting.MissileSizeMultiplier;
        }
        GrantedCount++;

        shooting.RefCurrentDamage = BuffedDamage(_savedDamage, damage);
        shooting.RefCurrentShootingDelay = BuffedInterval(_savedInterval, attackRate);
        shooting.IsShooting = false;
        shooting.IsShooting = true;
        shooting.IsRainbowRegime = true;
        shooting.MissileSizeMultiplier = _savedSize + missileSizeMultiply;

        var now = Clock.UnscaledTime;
        _endsAt = IsBuffActive ? Math.Max(_endsAt, now + duration) : now + duration;
        var seconds = (float)(_endsAt - now);
        SwellGunHead(gunSizeMultiply, seconds);

        _run.Stop();
        var end = _end is { IsRunning: false } kept ? kept : _end = new BuffEnd(this);
        end.Seconds = seconds;
        _run = StartKeptRoutine(end);
    }

    /// <summary>The damage during a buff: <paramref name="factor"/> × <paramref name="damage"/> in 32-bit floats, truncated towards zero (1.5 × 3 → 4).</summary>
    public static int BuffedDamage(int damage, float factor) => (int)(factor * damage);

    /// <summary>
    /// The interval during a buff: <paramref name="interval"/> − <paramref name="attackRate"/>, except that
    /// a result of 0.3 s or less becomes 0.3 − <paramref name="attackRate"/> (0.5 → 0.1 and 0.6 → 0.4 with a rate of 0.2).
    /// </summary>
    public static float BuffedInterval(float interval, float attackRate) =>
        interval - attackRate <= IntervalFloor ? IntervalFloor - attackRate : interval - attackRate;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _readFactor = () => _gunHeadFactor;
        _writeFactor = value => _gunHeadFactor = value;
        _startReturn = () => StartGunHeadReturn(_returnSeconds);
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _onPause ??= OnPauseChanged;
        Pause.PauseEvent += _onPause;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (_onPause is not null) Pause.PauseEvent -= _onPause;
    }

    private PlayerShootingModule? Shooting => (_player ?? Player.Instance)?.ShootingModule;

    private void SwellGunHead(float gunSizeMultiply, float seconds)
    {
        var gun = (_player ?? Player.Instance)?.GunManager?.CurrentGun;
        var head = gun?.GunHeadParent;
        if (gun is null || head is null || head.SceneObject.IsDestroyed) return;
        if (!ReferenceEquals(head, _gunHead))
        {
            // A new gun (or the first grant): the head comes back to its rest scale, not to the scale it
            // has now, which a recoil punch (it lasts the whole interval) has usually moved.
            _gunHead = head;
            _savedGunHeadScale = gun.GunHeadRestScale;
            _gunHeadFactor = 1f;
        }
        // The same head still returning from an earlier buff swells again from where it is.
        _gunHeadTween.Kill();
        _returnSeconds = seconds * 0.5f + GunHeadReturnExtraSeconds;
        _gunHeadTween = Host.Tweens.To(_readFactor!, _writeFactor!, gunSizeMultiply, seconds * 0.5f, this).SetWallClock().OnComplete(_startReturn!);
        _holdsGunHead = true;
    }

    private void StartGunHeadReturn(float seconds) =>
        _gunHeadTween = Host.Tweens.To(_readFactor!, _writeFactor!, 1f, seconds, this).SetWallClock();

    /// <inheritdoc />
    /// <remarks>
    /// The gun's recoil punches the same scale on every volley; writing the buff's scale after the
    /// frame's tweens keeps the swell smooth (the recoil's kick of the position still shows), and the
    /// head's recoils are finished when the swell is over.
    /// </remarks>
    protected override void OnLateFrame()
    {
        if (!_holdsGunHead) return;
        if (_gunHead is null || _gunHead.SceneObject.IsDestroyed)
        {
            _holdsGunHead = false;
            return;
        }
        if (!_gunHeadTween.IsActive)
        {
            // Recoils started during the swell began from a swollen scale and would end on it: finish
            // them now, so the head comes to rest exactly at its own scale.
            Host.Tweens.Kill(_gunHead, complete: true);
            _holdsGunHead = false;
        }
        _gunHead.LocalScale = _savedGunHeadScale * _gunHeadFactor;
    }

    /// <summary>The buff's end: a wait of its length, then the values from before it back.</summary>
    private sealed class BuffEnd(PlayerBuffModule module) : RoutineBody
    {
        public float Seconds { get; set; }

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = module.WaitFor(Seconds);
                return true;
            }
            Current = null;
            if (Step == 1)
            {
                Step = 2;
                module.Restore();
                module._run = default;
            }
            return false;
        }
    }

    // Buffs of one enemy kind last the same: their wait is made once, not at every buff.
    private WaitRealtime? _endWait;

    private WaitRealtime WaitFor(float seconds) =>
        _endWait is { } known && known.Duration == seconds ? known : _endWait = Wait.Realtime(seconds);

    private void OnPauseChanged(bool paused)
    {
        if (!paused || !IsBuffActive) return;
        _run.Stop();
        _run = default;
        Restore();
        if (!_holdsGunHead) return;
        _gunHeadTween.Kill();
        StartGunHeadReturn(GunHeadReturnExtraSeconds);
    }

    private void Restore()
    {
        var shooting = Shooting;
        if (shooting is null) return;
        shooting.RefCurrentShootingDelay = _savedInterval;
        shooting.RefCurrentDamage = _savedDamage;
        shooting.IsRainbowRegime = false;
        shooting.MissileSizeMultiplier = _savedSize;
        if (!shooting.IsFiring) return;
        shooting.IsShooting = false;
        shooting.IsShooting = true;
    }
}
