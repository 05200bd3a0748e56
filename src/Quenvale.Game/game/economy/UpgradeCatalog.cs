using System.Text.Json;
using Quenvale.Game.Content;

namespace Quenvale.Game.Economy;

/// <summary>The authored values of one upgrade (see content/economy/upgrades.json).</summary>
/// <param name="BaseCost">Price at level 0.</param>
/// <param name="CostGrowth">Factor the price grows by per level.</param>
/// <param name="ValuePerLevel">Effect per level; its meaning depends on the upgrade.</param>
/// <param name="StartLevel">Level of a fresh install.</param>
/// <param name="Icon">Sprite name of the upgrade's button.</param>
/// <param name="MaxLevel">The ladder's last level, if it has one; without it the ladder ends where the price leaves the money's range.</param>
public sealed record UpgradeSettings(int BaseCost, float CostGrowth, float ValuePerLevel, int StartLevel, string Icon, int? MaxLevel = null)
{
    /// <summary>A fresh data object with these values, at <see cref="StartLevel"/>.</summary>
    public UpgradeData CreateData() => new()
    {
        _perLevelUpgradeCost = BaseCost,
        _costGrowCoefficient = CostGrowth,
        _upgradeValue = ValuePerLevel,
        _upgradeLevel = StartLevel,
        _maxLevel = MaxLevel,
    };
}

/// <summary>The three upgrades' authored values, read from content/economy/upgrades.json.</summary>
public sealed record UpgradeCatalog(UpgradeSettings AttackRate, UpgradeSettings Damage, UpgradeSettings ExtraResources)
{
    private static readonly string[] Top = ["attackRate", "damage", "extraResources"];
    private static readonly string[] Fields = ["baseCost", "costGrowth", "valuePerLevel", "startLevel", "icon", "maxLevel"];

    /// <summary>The values of one upgrade.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the three upgrades.</exception>
    public UpgradeSettings Get(UpgradeType upgradeType) => upgradeType switch
    {
        UpgradeType.AttackRate => AttackRate,
        UpgradeType.Damage => Damage,
        UpgradeType.ExtraResources => ExtraResources,
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeType), upgradeType, null),
    };

    /// <summary>Reads <paramref name="contentDirectory"/>/economy/upgrades.json.</summary>
    /// <exception cref="DataFileException">The file is missing or a value is wrong.</exception>
    public static UpgradeCatalog Load(string contentDirectory) => Read(DataFile.Load(Path.Combine(contentDirectory, "economy", "upgrades.json")));

    /// <summary>Reads the catalogue from a parsed file.</summary>
    /// <exception cref="DataFileException">A value is missing or out of range.</exception>
    public static UpgradeCatalog Read(DataFile file)
    {
        file.NoUnknown(file.Root, "", Top);
        return new UpgradeCatalog(One(file, "attackRate"), One(file, "damage"), One(file, "extraResources"));
    }

    private static UpgradeSettings One(DataFile file, string name)
    {
        JsonElement e = file.Object(file.Root, name, "", Fields);
        var start = file.Int(e, "startLevel", name, minimum: 0);
        int? last = e.TryGetProperty("maxLevel", out var max) ? file.AsInt(max, name + ".maxLevel", minimum: Math.Max(1, start)) : null;
        return new UpgradeSettings(
            file.Int(e, "baseCost", name, minimum: 0),
            file.NumberAbove(e, "costGrowth", name, 0f),
            file.NumberAbove(e, "valuePerLevel", name, 0f),
            start,
            file.Text(e, "icon", name),
            last);
    }
}
