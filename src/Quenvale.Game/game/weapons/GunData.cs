using Quenvale.Game.Contracts;

namespace Quenvale.Game.Weapons;

/// <summary>
/// One step of the gun ladder: the neutral look (shown when the step changes on the upgrade
/// screen), one look per level colour, and the attack-rate level from which the step applies.
/// Every look must be set.
/// </summary>
public sealed class GunData
{
    internal GunBase _gunTemplate = null!;
    internal GunBase _greenVersion = null!;
    internal GunBase _darkGreenVersion = null!;
    internal GunBase _pinkVersion = null!;
    internal GunBase _blueVersion = null!;
    internal int _onAttackSpeedLvl;

    /// <summary>Attack-rate upgrade level from which this step applies.</summary>
    public int OnAttackSpeedLvl => _onAttackSpeedLvl;

    /// <summary>The neutral look.</summary>
    public GunBase GunTemplate => _gunTemplate;

    /// <summary>The look for a level colour.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The colour is not one of the four.</exception>
    public GunBase VersionFor(LevelColor color) => color switch
    {
        LevelColor.Green => _greenVersion,
        LevelColor.GreenDark => _darkGreenVersion,
        LevelColor.Blue => _blueVersion,
        LevelColor.Pink => _pinkVersion,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, null),
    };
}
