namespace Quenvale.Game.Enemies;

/// <summary>Something missiles can damage.</summary>
public interface IDamagable
{
    /// <summary>Subtracts <paramref name="damage"/> hit points.</summary>
    void TakeDamage(int damage);
}
