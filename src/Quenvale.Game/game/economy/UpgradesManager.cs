using Quenvale.Game.UI;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Economy;

using Player = Quenvale.Game.Player.Player;

/// <summary>The scene's upgrades: their data, affordability and purchases.</summary>
public sealed class UpgradesManager : SceneSingleton<UpgradesManager>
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

    /// <summary>Whether the player's money covers the next level of the upgrade, and its price.</summary>
    public (bool IsEnough, int Price) CheckIsEnoughMoney(UpgradeType upgradeType)
    {
        var data = GetUpgradeData(upgradeType);
        return (CheckIsEnoughMoney(data), data.ReturnNewUpgradePrice());
    }

    /// <summary>Buys the next level if affordable: takes the money, raises the level, refreshes the screen and reapplies the upgrades.</summary>
    public void TryToUpgrade(UpgradeType upgradeType, Quenvale.Host.UI.Label? levelText)
    {
        var data = GetUpgradeData(upgradeType);
        var resources = Resources;
        if (resources is null || !CheckIsEnoughMoney(data)) return;
        resources.MoneyCount = resources.MoneyCount - data.ReturnNewUpgradePrice();
        data.Upgrade();
        UpgradeCanvasManager.Instance?.CheckForInteractableButtons();
        if (levelText is not null) levelText.Text = data._upgradeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        (_player ?? Player.Instance)?.UpgradesImplementer?.ImplementUpgrades();
    }

    /// <inheritdoc />
    protected override void OnStarted() => _player ??= Player.Instance;

    private PlayerResourcesManager? Resources => (_player ?? Player.Instance)?.ResourcesManager;

    private bool CheckIsEnoughMoney(UpgradeData data) => Resources is { } r && r.MoneyCount >= data.ReturnNewUpgradePrice();
}
