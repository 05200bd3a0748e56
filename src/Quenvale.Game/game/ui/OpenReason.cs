namespace Quenvale.Game.UI;

/// <summary>Why the upgrade screen opens.</summary>
public enum OpenReason
{
    /// <summary>The run was lost.</summary>
    Loose = 0,

    /// <summary>The run was won.</summary>
    Win = 1,

    /// <summary>The game has just started.</summary>
    Start = 2,
}
