using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Game.Weapons;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Players;

/// <summary>
/// The player hub: a gun platform at the near end of the level, with its modules (stats, shooting,
/// gun, buff, money, upgrades). At every level start it resets its hit point, applies the upgrades
/// and, 0.8 s of wall-clock time later, starts the firing loop.
/// </summary>
public sealed class Player : SceneSingleton<Player>, IStartable
{
    /// <summary>Wall-clock seconds from a level start to the first firing.</summary>
    public const float StartShootingDelay = 0.8f;

    internal PlayerBuffModule? _playerBuffModule;
    internal PlayerGunManager? _playerGunManager;
    internal PlayerResourcesManager? _playerResourcesManager;
    internal PlayerStats? _playerStats;
    internal PlayerShootingModule? _shootingModule;
    internal PlayerUpgradesImplementer? _playerUpgradesImplementer;

    // A wait holds only its length, so every level start yields the same one.
    private static readonly WaitRealtime StartShootingWait = Wait.Realtime(StartShootingDelay);

    [KeptByCopy]
    private LevelStart? _levelStart;

    /// <summary>The rainbow buff.</summary>
    public PlayerBuffModule? BuffModule => _playerBuffModule;

    /// <summary>The gun ladder and the live gun.</summary>
    public PlayerGunManager? GunManager => _playerGunManager;

    /// <summary>The money.</summary>
    public PlayerResourcesManager? ResourcesManager => _playerResourcesManager;

    /// <summary>The hit point.</summary>
    public PlayerStats? PlayerStats => _playerStats;

    /// <summary>The firing loop.</summary>
    public PlayerShootingModule? ShootingModule => _shootingModule;

    /// <summary>Applies the upgrade levels.</summary>
    public PlayerUpgradesImplementer? UpgradesImplementer => _playerUpgradesImplementer;

    /// <inheritdoc />
    public void StartGameAction() => Log.Info("Player activated");

    /// <summary>Places the player on the level's player point; the rotation is kept.</summary>
    public void MoveToNewLevel(Transform playerPoint) => Transform.Position = playerPoint.Position;

    /// <summary>Starts the level-start routine and returns at once.</summary>
    /// <remarks>A start while the last one still waits runs beside it, as two starts always have.</remarks>
    public void InitNewLevel() => StartKeptRoutine(_levelStart is { IsRunning: false } kept ? kept : _levelStart = new LevelStart(this));

    /// <summary>The level start: the hit point, the upgrades and the level's money at once; the firing loop after the delay.</summary>
    private sealed class LevelStart(Player player) : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                if (player._playerStats is not null) player._playerStats.CurrentHp = 1;
                player._playerUpgradesImplementer?.ImplementUpgrades();
                player._playerResourcesManager?.InitializeNewLevel();
                Current = StartShootingWait;
                return true;
            }
            Current = null;
            if (Step == 1)
            {
                Step = 2;
                if (player._shootingModule is not null) player._shootingModule.IsShooting = true;
            }
            return false;
        }
    }
}
