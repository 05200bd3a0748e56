namespace Quenvale.Game.Enemies;

/// <summary>An enemy that grants the player a buff when it dies, after its payout and death effects.</summary>
public abstract class EnemyWithBuff : EnemyBase
{
    /// <inheritdoc />
    protected override void EnemyIsDead()
    {
        base.EnemyIsDead();
        ActivateBuff();
    }

    /// <summary>Grants the buff.</summary>
    protected abstract void ActivateBuff();
}
