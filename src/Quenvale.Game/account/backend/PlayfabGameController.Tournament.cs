namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>The tournaments, each kept on its own backend statistic.</summary>
    public enum TournamentType
    {
        /// <summary>Daily tournament, statistic "Daily".</summary>
        DAILY = 0,

        /// <summary>Weekly tournament, statistic "PlayerScore" (also the main board).</summary>
        WEEKLY = 1,

        /// <summary>Monthly tournament, statistic "Monthly".</summary>
        MONTHLY = 2,
    }

    /// <summary>The tournament the screens refer to; starts at <see cref="TournamentType.DAILY"/>.</summary>
    public TournamentType tournamentType = TournamentType.DAILY;

    /// <summary>The backend statistic of a tournament type; the empty text for any other value.</summary>
    public static string StatisticOf(TournamentType type) => type switch
    {
        TournamentType.DAILY => "Daily",
        TournamentType.WEEKLY => "PlayerScore",
        TournamentType.MONTHLY => "Monthly",
        _ => "",
    };
}
