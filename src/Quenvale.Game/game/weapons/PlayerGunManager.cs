using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Weapons;

/// <summary>
/// Picks the step of the gun ladder from the attack-rate upgrade level, swaps the live gun with a
/// shrink-and-pop animation when the step changes (neutral look) and at every level load (the
/// level colour's look), and punches the live gun when an upgrade leaves the step unchanged.
/// </summary>
/// <remarks>
/// A swap shrinks the old gun over 0.5 s and, 0.1 s of wall-clock time after the request, mounts the
/// new one; until then <see cref="CurrentGun"/> is still the old gun, so a volley fired in that window
/// leaves the old muzzle. A swap requested while another one is still in its 0.1 s wait replaces it,
/// so only the newest gun is mounted.
/// </remarks>
public sealed class PlayerGunManager : Component
{
    /// <summary>Seconds the outgoing gun takes to shrink and the incoming one to grow.</summary>
    public const float SwapScaleSeconds = 0.5f;

    /// <summary>Wall-clock seconds between a swap request and the new gun's mounting.</summary>
    public const float SwapDelay = 0.1f;

    internal List<GunData> _gunDatas = new();
    internal Transform? _gunPoint;
    internal GunBase? _currentGun;
    internal int _currentGunIdx;
    internal GunData? _currentGunData;

    // A wait holds only its length, so every swap yields the same one.
    private static readonly WaitRealtime SwapWait = Wait.Realtime(SwapDelay);

    private RoutineHandle _pendingSwap;

    [KeptByCopy]
    private GunSwap? _swap;

    /// <summary>The live gun.</summary>
    public GunBase? CurrentGun
    {
        get => _currentGun;
        set => _currentGun = value;
    }

    /// <summary>Ladder index of the live gun.</summary>
    public int CurrentGunIdx => _currentGunIdx;

    /// <summary>The ladder step chosen last.</summary>
    public GunData? CurrentGunData => _currentGunData;

    /// <summary>Chooses the ladder step for the attack-rate level, then swaps to its neutral look or, if unchanged, punches the live gun.</summary>
    public void CheckForNewGun(UpgradeData attackRateData)
    {
        if (_gunDatas.Count == 0) return;
        var index = StepFor(attackRateData._upgradeLevel);
        _currentGunData = _gunDatas[index];
        if (index == _currentGunIdx)
        {
            PlayLevelUpAnimations();
            return;
        }
        _currentGunIdx = index;
        EquipNewGun(_currentGunData);
    }

    /// <summary>The ladder index for an attack-rate level: the last step whose threshold the level reaches; the first step when none does.</summary>
    public int StepFor(int attackRateLevel)
    {
        var index = _gunDatas.Count - 1;
        while (index > 0 && _gunDatas[index]._onAttackSpeedLvl > attackRateLevel) index--;
        return index;
    }

    /// <summary>Swaps to the neutral look of a step.</summary>
    public void EquipNewGun(GunData data) => StartSwap(data._gunTemplate);

    /// <summary>Swaps to the current step's look for a level colour.</summary>
    public void EquipNewGun(LevelColor color)
    {
        var data = _currentGunData ?? (_gunDatas.Count > 0 ? _gunDatas[Math.Clamp(_currentGunIdx, 0, _gunDatas.Count - 1)] : null);
        if (data is null) return;
        StartSwap(data.VersionFor(color));
    }

    /// <summary>Punches the live gun's scale and plays its level-up feedback.</summary>
    public void PlayLevelUpAnimations()
    {
        if (SceneObject.IsNullOrDestroyed(_currentGun)) return;
        Host.Tweens.PunchScale(_currentGun!.Transform, new Vector3(0.15f), 0.5f, 10, 1f);
        _currentGun.OnLevelUpFeedbacks();
    }

    private void StartSwap(GunBase template)
    {
        _pendingSwap.Stop();
        var swap = _swap is { IsRunning: false } kept ? kept : _swap = new GunSwap(this);
        swap.Template = template;
        _pendingSwap = StartKeptRoutine(swap);
    }

    private void PutAwayCurrentGun()
    {
        var old = _currentGun;
        if (SceneObject.IsNullOrDestroyed(old)) return;
        var oldObject = old!.SceneObject;
        Host.Tweens.Kill(oldObject.Transform);
        Host.Tweens.Scale(oldObject.Transform, Vector3.Zero, SwapScaleSeconds).OnComplete(static o => Destroy((SceneObject)o), oldObject);
    }

    private void Mount(GunBase template)
    {
        var position = _gunPoint?.Position ?? Transform.Position;
        var copy = SceneObject.Instantiate(template.SceneObject, position, Quaternion.Identity, _gunPoint, Host);
        _currentGun = copy.GetComponent<GunBase>();
        var scale = copy.Transform.LocalScale;
        Host.Tweens.Kill(copy.Transform);
        copy.Transform.LocalScale = Vector3.Zero;
        Host.Tweens.Scale(copy.Transform, scale, SwapScaleSeconds);
        _pendingSwap = default;
    }

    /// <summary>A swap: the old gun put away at once, the new one mounted after the swap delay.</summary>
    private sealed class GunSwap(PlayerGunManager manager) : RoutineBody
    {
        public GunBase? Template { get; set; }

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                manager.PutAwayCurrentGun();
                Current = SwapWait;
                return true;
            }
            Current = null;
            if (Step == 1)
            {
                Step = 2;
                manager.Mount(Template!);
            }
            return false;
        }

        protected override void OnEnded() => Template = null;
    }
}
