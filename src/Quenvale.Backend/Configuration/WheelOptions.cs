namespace Quenvale.Backend.Configuration;

/// <summary>
/// The fortune wheel: its eight pieces, how the server draws one, and how often a player may spin.
/// The game reads the pieces before it draws the wheel ("GetWheel"), so what the player sees is
/// what the server draws from; the server draws every spin ("GetRewardIndex") and pays only the
/// prize it drew ("UpdateBalance" of type "Spinner"), once.
/// </summary>
public sealed class WheelOptions
{
    /// <summary>A wheel has exactly this many pieces.</summary>
    public const int PieceCount = 8;

    /// <summary>The pieces, index 0 to 7; empty means <see cref="DefaultPieces"/>.</summary>
    public List<WheelPiece> Pieces { get; set; } = [];

    /// <summary>
    /// True: draw r uniformly from 0 to 99 and take the first piece whose cumulative
    /// <see cref="WheelPiece.Chance"/> is at least r. False: every piece is equally likely.
    /// </summary>
    public bool ControlledDraw { get; set; } = true;

    /// <summary>Spins a player may make per UTC day.</summary>
    public int SpinsPerDay { get; set; } = 5;

    /// <summary>
    /// Extra spins a rewarded ad watched to the end earns ("RewardedAdWatched" with the ad's impression);
    /// 0 (the default) earns none.
    /// </summary>
    public int SpinsPerRewardedAd { get; set; }

    /// <summary>Rewarded ads per player per UTC day that earn spins.</summary>
    public int MaxRewardedAdsPerDay { get; set; } = 3;

    /// <summary>The pieces in force: the configured ones, or the development default.</summary>
    internal IReadOnlyList<WheelPiece> EffectivePieces => Pieces.Count > 0 ? Pieces : DefaultPieces;

    /// <summary>Five money prizes and three prizes of other kinds (shown, never credited).</summary>
    public static readonly IReadOnlyList<WheelPiece> DefaultPieces =
    [
        new() { Category = "Money", Amount = 5, Chance = 29 },
        new() { Category = "Gold", Amount = 100, Chance = 44 },
        new() { Category = "Money", Amount = 10, Chance = 64 },
        new() { Category = "Energy", Amount = 5, Chance = 74 },
        new() { Category = "Money", Amount = 20, Chance = 86 },
        new() { Category = "Gem1", Amount = 1, Chance = 92 },
        new() { Category = "Money", Amount = 50, Chance = 97 },
        new() { Category = "Money", Amount = 100, Chance = 99 },
    ];
}

/// <summary>One piece of the wheel.</summary>
public sealed class WheelPiece
{
    /// <summary>The prize kind: "None", "Gold", "Life", "Energy", "Gem1" to "Gem4" or "Money"; only "Money" is credited, in sats.</summary>
    public string Category { get; set; } = "Money";

    /// <summary>The prize amount shown on the piece; whole sats for "Money".</summary>
    public int Amount { get; set; }

    /// <summary>Cumulative chance threshold (0 to 99 and up, ascending over the pieces) used by the controlled draw.</summary>
    public int Chance { get; set; }

    /// <summary>The prize kinds the game knows.</summary>
    internal static readonly string[] Categories = ["None", "Gold", "Life", "Energy", "Gem1", "Gem2", "Gem3", "Gem4", "Money"];

    /// <summary>True when a draw of this piece owes the player sats.</summary>
    internal bool PaysSats => Category == "Money" && Amount > 0;
}
