using Quenvale.Game.Players;

namespace Quenvale.Game.Enemies;

/// <summary>A rainbow enemy: killing it grants the player the timed rainbow buff with this template's values.</summary>
public sealed class EnemyWithRainbowBuff : EnemyWithBuff
{
    internal float _buffDuration = 5f;
    internal float _buffAttackSpeed = 0.2f;
    internal float _buffDamageMultiplyer = 1.5f;
    internal float _missileScaleFactor = 0.3f;
    internal float _weaponScaleFactor = 0.3f;

    /// <inheritdoc />
    protected override void ActivateBuff() =>
        Player.Instance?.BuffModule?.RainbowBuff(_buffDuration, _buffAttackSpeed, _buffDamageMultiplyer, _missileScaleFactor, _weaponScaleFactor);
}
