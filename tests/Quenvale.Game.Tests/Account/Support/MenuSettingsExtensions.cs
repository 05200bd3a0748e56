/*
 * Builds a new MenuSettings from an existing one, replacing just the values passed as non-null.
 * Null means keep, so an argument cannot clear a value, while false and 0 do override. The
 * properties are copied by hand: one added to MenuSettings must be added here or the copy loses
 * it.
 */
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Menu;

namespace Quenvale.Game.Tests.Account.Support;

internal static class MenuSettingsExtensions
{
    /// <summary>A copy with other leaderboard and tournament-panel settings.</summary>
    public static MenuSettings With(this MenuSettings settings, bool? leaderboards = null, int? showTournament = null, int? perUnit = null,
        WalletSettings? wallet = null, WithdrawalSettings? withdrawals = null) => new()
    {
        Backend = settings.Backend,
        TitleId = settings.TitleId,
        Info = settings.Info,
        WannaUseLeaderboard = leaderboards ?? settings.WannaUseLeaderboard,
        ShowTournamentPanel = showTournament ?? settings.ShowTournamentPanel,
        PerUnit = perUnit ?? settings.PerUnit,
        UtcClock = settings.UtcClock,
        Wallet = wallet ?? settings.Wallet,
        Sharing = settings.Sharing,
        Withdrawals = withdrawals ?? settings.Withdrawals,
    };
}
