using Quenvale.Host.Scene;

namespace Quenvale.Game.Player;

/// <summary>
/// The player's timed rainbow power-up, granted by killing a rainbow enemy. The power-up itself
/// (faster, harder, bigger rainbow missiles for a few seconds) is not playable yet: a grant is
/// logged and changes nothing.
/// </summary>
public sealed class PlayerBuffModule : Component
{
    internal Player? _player;

    /// <summary>Number of buffs granted since the scene started.</summary>
    public int GrantedCount { get; private set; }

    /// <summary>Grants one rainbow buff with the given duration (seconds), interval cut (seconds), damage factor, missile size bonus and gun size factor.</summary>
    public void RainbowBuff(float duration, float attackRate, float damage, float missileSizeMultiply, float gunSizeMultiply)
    {
        GrantedCount++;
        Log.Info($"PlayerBuffModule: rainbow buff granted ({duration} s); the rainbow regime is not playable yet.");
    }
}
