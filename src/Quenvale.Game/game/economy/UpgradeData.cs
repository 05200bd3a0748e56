namespace Quenvale.Game.Economy;

/// <summary>
/// One upgrade's data: price at level 0, price growth per level, effect per level and the current
/// level. One shared instance per upgrade; the running game changes its level in place.
/// </summary>
public sealed class UpgradeData
{
    internal int _perLevelUpgradeCost;
    internal int _upgradeLevel;
    internal float _costGrowCoefficient = 1.15f;
    internal float _upgradeValue = 0.1f;
    internal int? _maxLevel;

    /// <summary>The current level.</summary>
    public int UpgradeLevel => _upgradeLevel;

    /// <summary>Effect per level (its meaning depends on the upgrade).</summary>
    public float UpgradeValue => _upgradeValue;

    /// <summary>The price of the next level: growth to the power of the level, times the base cost, in 32-bit floats, truncated.</summary>
    public int ReturnNewUpgradePrice() => (int)(MathF.Pow(_costGrowCoefficient, _upgradeLevel) * _perLevelUpgradeCost);

    /// <summary>The most levels any upgrade is taken to have, for one whose price does not grow out of the money's range.</summary>
    public const int LevelCeiling = 10_000;

    /// <summary>
    /// The highest level purchases can reach, the ladder's end: the authored last level when there is
    /// one, else the first level whose price no longer fits in the money counter (nothing can pay it),
    /// or <see cref="LevelCeiling"/>. A saved level above it was not bought.
    /// </summary>
    public int HighestReachableLevel()
    {
        var last = Math.Min(_maxLevel ?? LevelCeiling, LevelCeiling);
        for (var level = 0; level < last; level++)
        {
            if (MathF.Pow(_costGrowCoefficient, level) * _perLevelUpgradeCost >= int.MaxValue) return level;
        }
        return last;
    }

    /// <summary>True at the ladder's end (<see cref="HighestReachableLevel"/>): no further level is sold.</summary>
    public bool IsAtLastLevel => _upgradeLevel >= HighestReachableLevel();

    /// <summary>Adds one level.</summary>
    public void Upgrade() => _upgradeLevel += 1;
}
