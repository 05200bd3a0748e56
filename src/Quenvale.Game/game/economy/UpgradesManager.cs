using System.Globalization;
using Quenvale.Game.Contracts;
using Quenvale.Game.Players;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Economy;

/// <summary>
/// The scene's upgrades: their data, affordability and purchases. Told of the end of a run, it saves
/// the money and the upgrade levels.
/// </summary>
/// <remarks>
/// Every purchase and every end of a run writes the money and all three levels to the preference
/// store and saves the store to disk at once, so a crash, a killed process or a reload never keeps a
/// purchase's price while losing its level (or the other way round).
/// </remarks>
public sealed class UpgradesManager : SceneSingleton<UpgradesManager>, IFinishable
{
    internal UpgradeData _attackRateUpgrade = new();
    internal UpgradeData _damageUpgrade = new();
    internal UpgradeData _extraResourcesUpgrade = new();
    internal Player? _player;

    /// <summary>The data of one upgrade.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The type is not one of the three upgrades.</exception>
    public UpgradeData GetUpgradeData(UpgradeType upgradeType) => upgradeType switch
    {
        UpgradeType.AttackRate => _attackRateUpgrade,
        UpgradeType.Damage => _damageUpgrade,
        UpgradeType.ExtraResources => _extraResourcesUpgrade,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeType), upgradeType, null),
    };

    /// <summary>Whether the player's money covers the next level of the upgrade (money ≥ price), and its price; never at the ladder's end.</summary>
    public (bool IsEnough, int Price) CheckIsEnoughMoney(UpgradeType upgradeType)
    {
        var data = GetUpgradeData(upgradeType);
        return (CheckIsEnoughMoney(data), data.ReturnNewUpgradePrice());
    }

    /// <summary>
    /// Buys the next level if affordable: takes the money (no pop-up), raises the level, refreshes the
    /// upgrade screen, writes the level into <paramref name="levelText"/>, reapplies the upgrades and
    /// saves. An unaffordable purchase, or one past the ladder's end, does nothing.
    /// </summary>
    public void TryToUpgrade(UpgradeType upgradeType, Label? levelText)
    {
        var data = GetUpgradeData(upgradeType);
        var resources = Resources;
        if (resources is null || !CheckIsEnoughMoney(data)) return;
        resources.MoneyCount = resources.MoneyCount - data.ReturnNewUpgradePrice();
        data.Upgrade();
        UpgradeCanvasManager.Instance?.CheckForInteractableButtons();
        levelText?.SetNumber(data._upgradeLevel);
        PlayerHub?.UpgradesImplementer?.ImplementUpgrades();
        SaveProgress();
    }

    /// <summary>Writes the money and the three upgrade levels to the preference store and saves it to disk.</summary>
    public void SaveProgress()
    {
        var player = PlayerHub;
        player?.ResourcesManager?.WriteMoney();
        player?.UpgradesImplementer?.WriteLevels();
        Host.Platform.Preferences.Save();
    }

    /// <inheritdoc />
    public void StartActionOnLose() => SaveProgress();

    /// <inheritdoc />
    public void StartActionOnWin() => SaveProgress();

    /// <inheritdoc />
    protected override void OnStarted() => _player ??= Player.Instance;

    private Player? PlayerHub => _player ?? Player.Instance;

    private PlayerResourcesManager? Resources => PlayerHub?.ResourcesManager;

    private bool CheckIsEnoughMoney(UpgradeData data) => !data.IsAtLastLevel && Resources is { } r && r.MoneyCount >= data.ReturnNewUpgradePrice();
}
