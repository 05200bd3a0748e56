using System.Collections;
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
    public void InitNewLevel() => StartRoutine(InitNewLevelRoutine());

    private IEnumerator InitNewLevelRoutine()
    {
        if (_playerStats is not null) _playerStats.CurrentHp = 1;
        _playerUpgradesImplementer?.ImplementUpgrades();
        _playerResourcesManager?.InitializeNewLevel();
        yield return Wait.Realtime(StartShootingDelay);
        if (_shootingModule is not null) _shootingModule.IsShooting = true;
    }
}
