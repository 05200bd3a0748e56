using Quenvale.Game.Contracts;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Players;

/// <summary>The player's single hit point: the first enemy that reaches the player ends the run as lost.</summary>
public sealed class PlayerStats : Component
{
    internal int _currentHp;

    /// <summary>The hit point (1 during a run; never lowered).</summary>
    public int CurrentHp
    {
        get => _currentHp;
        set => _currentHp = value;
    }

    /// <summary>An enemy reached the player: the run is lost.</summary>
    public void TakeDamage() => PlayerIsDead();

    /// <summary>Announces the loss (which also turns firing off).</summary>
    public void PlayerIsDead() => RunEnd.Instance?.ActivateLose();

    /// <summary>A new level: the hit point is 1 again.</summary>
    public void InitializeNewLevel() => _currentHp = 1;
}
