namespace Quenvale.Game.Contracts;

/// <summary>How a run ended.</summary>
public enum FinishType
{
    /// <summary>Not ended.</summary>
    None = 0,

    /// <summary>Every enemy preset spawned and every enemy gone.</summary>
    Win = 1,

    /// <summary>An enemy reached the player alive.</summary>
    Lose = 2,
}
