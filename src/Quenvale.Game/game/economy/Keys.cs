namespace Quenvale.Game.Economy;

/// <summary>Identifiers of the values kept in the local save file.</summary>
public static class Keys
{
    /// <summary>Levels won over the installation's life.</summary>
    public static readonly string TotalLevel = "total_level_";

    /// <summary>Index of the level to play.</summary>
    public static readonly string CurrentLevel = "current_leve_";

    /// <summary>Reserved; nothing reads or writes it.</summary>
    public static readonly string PlayerLevel = "player_level_";

    /// <summary>Reserved; money is kept in the preference store instead.</summary>
    public static readonly string MoneyCount = "money_count_";

    /// <summary>Reserved; nothing reads or writes it.</summary>
    public static readonly string CurrentScores = "current_scores_";

    /// <summary>The score counter.</summary>
    public static readonly string TotalScores = "total_scores_";
}
