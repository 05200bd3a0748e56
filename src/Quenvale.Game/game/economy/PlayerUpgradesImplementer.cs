using Quenvale.Game.Players;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Economy;

/// <summary>
/// Applies the upgrade levels to the player: the shooting delay and damage of the shooting module,
/// the money multiplier, and the gun step. Restores the saved levels when it is created and saves
/// them when the application loses focus or quits (purchases and run ends save them too, through
/// <see cref="UpgradesManager.SaveProgress"/>). Every value is recomputed from its default.
/// </summary>
public sealed class PlayerUpgradesImplementer : Component
{
    /// <summary>Preference key of the attack-rate level.</summary>
    public const string AttackRateKey = "AttackRateUpgradeLevel";

    /// <summary>Preference key of the damage level.</summary>
    public const string DamageKey = "DamageUpgradeLevel";

    /// <summary>Preference key of the extra-money level.</summary>
    public const string ExtraMoneyKey = "ExtraMoneyUpgradeLevel";

    internal Player? _player;
    internal UpgradesManager? _upgradesManager;

    /// <summary>Applies every upgrade level, in the order attack rate, damage, extra money.</summary>
    public void ImplementUpgrades()
    {
        var player = _player;
        var upgrades = _upgradesManager;
        if (player is null || upgrades is null) return;
        var shooting = player.ShootingModule;

        var attack = upgrades.GetUpgradeData(UpgradeType.AttackRate);
        if (shooting is not null) shooting.RefCurrentShootingDelay = ImproveByMultiply(shooting.DefaultShootingDelay, attack);
        player.GunManager?.CheckForNewGun(attack);

        var damage = upgrades.GetUpgradeData(UpgradeType.Damage);
        if (shooting is not null) shooting.RefCurrentDamage = ImproveByAdding(shooting.DefaultDamage, damage, false);

        var extra = upgrades.GetUpgradeData(UpgradeType.ExtraResources);
        if (player.ResourcesManager is { } resources)
            resources.RefMoneyMultiplier = ImproveByAdding(PlayerResourcesManager.DefaultMoneyMultiplier, extra, false);
    }

    /// <summary>Level 0: the default; otherwise default × value^level, in 64-bit floats, stored as a 32-bit float.</summary>
    internal static float ImproveByMultiply(float defaultValue, UpgradeData data) =>
        data._upgradeLevel == 0 ? defaultValue : (float)(defaultValue * Math.Pow(data._upgradeValue, data._upgradeLevel));

    /// <summary>Level 0: the default; otherwise default ± truncate(value × level).</summary>
    internal static int ImproveByAdding(int defaultValue, UpgradeData data, bool isDecrease)
    {
        if (data._upgradeLevel == 0) return defaultValue;
        var delta = (int)(data._upgradeValue * data._upgradeLevel);
        return isDecrease ? defaultValue - delta : defaultValue + delta;
    }

    /// <summary>Level 0: the default; otherwise default ± value × level, in 32-bit floats.</summary>
    internal static float ImproveByAdding(float defaultValue, UpgradeData data, bool isDecrease)
    {
        if (data._upgradeLevel == 0) return defaultValue;
        var delta = data._upgradeValue * data._upgradeLevel;
        return isDecrease ? defaultValue - delta : delta + defaultValue;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var upgrades = _upgradesManager;
        if (upgrades is not null)
        {
            var prefs = Host.Platform.Preferences;
            Restore(prefs, AttackRateKey, upgrades.GetUpgradeData(UpgradeType.AttackRate));
            Restore(prefs, DamageKey, upgrades.GetUpgradeData(UpgradeType.Damage));
            Restore(prefs, ExtraMoneyKey, upgrades.GetUpgradeData(UpgradeType.ExtraResources));
        }
        ImplementUpgrades();
    }

    /// <inheritdoc />
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) WriteLevels();
    }

    /// <inheritdoc />
    protected override void OnQuit() => WriteLevels();

    /// <summary>Puts the three levels into the preference store (written to disk by the store's next save).</summary>
    public void WriteLevels()
    {
        var upgrades = _upgradesManager;
        if (upgrades is null) return;
        var prefs = Host.Platform.Preferences;
        prefs.SetInt(AttackRateKey, upgrades.GetUpgradeData(UpgradeType.AttackRate)._upgradeLevel);
        prefs.SetInt(DamageKey, upgrades.GetUpgradeData(UpgradeType.Damage)._upgradeLevel);
        prefs.SetInt(ExtraMoneyKey, upgrades.GetUpgradeData(UpgradeType.ExtraResources)._upgradeLevel);
    }

    /// <summary>
    /// Takes a saved level, clamped to what purchases can reach (0 to <see cref="UpgradeData.HighestReachableLevel"/>):
    /// a hand-edited negative damage level would make missiles heal. A clamped value is reported and
    /// written back, so it is reported once.
    /// </summary>
    private void Restore(Quenvale.Host.Storage.IPreferenceStore prefs, string key, UpgradeData data)
    {
        if (!prefs.HasKey(key)) return;
        var stored = prefs.GetInt(key, data._upgradeLevel);
        var highest = data.HighestReachableLevel();
        var level = Math.Clamp(stored, 0, highest);
        if (level != stored)
        {
            Log.Warning($"The saved \"{key}\" is {stored}, outside 0 to {highest}; it is taken as {level}.");
            prefs.SetInt(key, level);
        }
        data._upgradeLevel = level;
    }
}
