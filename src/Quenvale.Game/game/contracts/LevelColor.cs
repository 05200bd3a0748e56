namespace Quenvale.Game.Contracts;

/// <summary>A level's colour theme; it also picks the look of the player's gun.</summary>
public enum LevelColor
{
    /// <summary>Light green.</summary>
    Green = 0,

    /// <summary>Dark green.</summary>
    GreenDark = 1,

    /// <summary>Blue.</summary>
    Blue = 2,

    /// <summary>Pink.</summary>
    Pink = 3,
}
