using Quenvale.Host.Scene;

namespace Quenvale.Game.Enemies;

using Player = Quenvale.Game.Player.Player;

/// <summary>Pays money when its enemy dies: more the further the enemy had walked towards the player.</summary>
public sealed class EnemyDropModule : Component
{
    internal EnemyBase? _enemyBase;
    internal int _resourceToAdd = 10;
    internal int _onMaxDistanceMultiplyer = 2;

    /// <summary>Pays the kill's money at once.</summary>
    public void OnDead()
    {
        var amount = CalcToAdd();
        Player.Instance?.ResourcesManager?.AddMoney(amount);
    }

    /// <summary>(P + 1) × distance multiplier × (money multiplier × base money), truncated; P is the path position 0..1.</summary>
    internal int CalcToAdd()
    {
        var p = _enemyBase?.ReturnPercent() ?? 0.0;
        var multiplier = Player.Instance?.ResourcesManager?.RefMoneyMultiplier ?? 1f;
        double perKill = multiplier * _resourceToAdd;
        return (int)((p + 1.0) * _onMaxDistanceMultiplyer * perKill);
    }
}
