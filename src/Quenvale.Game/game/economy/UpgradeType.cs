namespace Quenvale.Game.Economy;

/// <summary>The upgrades sold between runs.</summary>
public enum UpgradeType
{
    /// <summary>Shorter delay between volleys; also unlocks stronger guns.</summary>
    AttackRate = 0,

    /// <summary>More damage per missile.</summary>
    Damage = 1,

    /// <summary>A larger money multiplier for enemy payouts.</summary>
    ExtraResources = 2,
}
