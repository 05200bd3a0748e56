using System.Globalization;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Backend;

/// <remarks>
/// <para>Tournament enrolment: <see cref="ShowTournament"/> opens the tournament screen on a type and asks
/// the backend whether the player is enrolled in its current period; enrolled players see the standings,
/// the others the entry area (low balance, or the pay control).</para>
/// <para>Chosen here: the enrolment answer keeps the type that was asked for (the daily and monthly
/// tournaments can be opened, and show their own standings, fee and prize), the entry-fee test uses the
/// type's own fee, and a paid fee opens the standings at once. A fee the backend refuses is shown in the
/// pop-up message with the backend's reason; nothing is taken locally, the balances are read back.</para>
/// </remarks>
public sealed partial class PlayfabGameController
{
    /// <summary>The weekly tournament's prize, as its screen names it.</summary>
    public const int WeeklyPrizeSats = 17_000;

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

    /// <summary>The entry area: child 0 is hidden for a player who is not enrolled, child 1 is the low-balance view, child 2 the pay view.</summary>
    public SceneObject? go_leaderboard;

    /// <summary>Text of the low-balance view.</summary>
    public Label? lowBalanceText;

    /// <summary>Caption of the pay control.</summary>
    public Label? entryFeeText;

    /// <summary>What the winner gets, in words.</summary>
    public Label? entryRewardText;

    /// <summary>The prize.</summary>
    public Label? winningPrizeText;

    /// <summary>The tournament screen's title ("WEEKLY TOURNAMENT").</summary>
    public Label? tournamentTitleText;

    /// <summary>Sats the daily tournament's best player wins (shown on its screen; the backend decides what it pays).</summary>
    public int DailyPrizeSats = 1_000;

    /// <summary>Sats the monthly tournament's best player wins (shown on its screen; the backend decides what it pays).</summary>
    public int MonthlyPrizeSats = 60_000;

    /// <summary>The text of the low-balance view.</summary>
    public string lowBalance { get => TextOf(lowBalanceText); set => SetText(lowBalanceText, value); }

    /// <summary>The caption of the pay control.</summary>
    public string entryFee { get => TextOf(entryFeeText); set => SetText(entryFeeText, value); }

    /// <summary>What the winner gets, in words.</summary>
    public string entryRewardFee { get => TextOf(entryRewardText); set => SetText(entryRewardText, value); }

    /// <summary>The prize text.</summary>
    public string winningPrize { get => TextOf(winningPrizeText); set => SetText(winningPrizeText, value); }

    /// <summary>The backend statistic of a tournament type; the empty text for any other value.</summary>
    public static string StatisticOf(TournamentType type) => type switch
    {
        TournamentType.DAILY => "Daily",
        TournamentType.WEEKLY => "PlayerScore",
        TournamentType.MONTHLY => "Monthly",
        _ => "",
    };

    /// <summary>The entry fee of a tournament type in tokens: 10 for daily and weekly, 500 otherwise.</summary>
    public static int EntryFeeOf(TournamentType type) => type is TournamentType.DAILY or TournamentType.WEEKLY ? 10 : 500;

    /// <summary>The prize of a tournament type in sats, as its screen shows it.</summary>
    public int PrizeOf(TournamentType type) => type switch
    {
        TournamentType.DAILY => DailyPrizeSats,
        TournamentType.WEEKLY => WeeklyPrizeSats,
        _ => MonthlyPrizeSats,
    };

    /// <summary>
    /// Opens the tournament screen on "daily", "weekly" or "monthly" (exactly these texts) and asks whether
    /// the player is enrolled; any other text is refused with an error and changes nothing.
    /// </summary>
    public void ShowTournament(string value)
    {
        TournamentType? type = value switch
        {
            "daily" => TournamentType.DAILY,
            "weekly" => TournamentType.WEEKLY,
            "monthly" => TournamentType.MONTHLY,
            _ => null,
        };
        if (type is not { } chosen)
        {
            Log.Error($"There is no tournament \"{value}\"; expected daily, weekly or monthly.");
            return;
        }
        tournamentType = chosen;
        SetText(tournamentTitleText, chosen + " TOURNAMENT");
        SetShown(TournamentPanel, true);
        if (MyLeaderboardManager.instance is { IsDestroyed: false } standings) standings.GetPlayer();
        else EnrolledInTournament();
    }

    /// <summary>Asks the backend whether the player is enrolled in the current tournament's period.</summary>
    public void EnrolledInTournament() =>
        RunCloudScript("isEnrolledInTournament", new { leaderBoard = StatisticOf(tournamentType) }, true, OnEnrolledInTournamentSuccess,
            error => Log.Warning("isEnrolledInTournament failed; the tournament screen stays as it was. Error: " + error.GenerateErrorReport()));

    /// <summary>
    /// Pays the current tournament's entry fee (<paramref name="tournament"/> is not used: the statistic
    /// comes from <see cref="tournamentType"/>). Paid: the balances are read back and the standings open.
    /// </summary>
    public void subtractOrvelForTournament(int amount, string tournament) =>
        RunCloudScript("subtractOrvelForTournament", new { amount, isTournamentFee = true, leaderBoard = StatisticOf(tournamentType) }, false, result =>
        {
            var answer = MapAnswer<ResponseData>(result);
            GetPoint();
            GetOrvel();
            if (answer is { success: true })
            {
                Log.Info("Tournament fee paid: " + answer.data);
                EnrolledInTournament();
                return;
            }
            var reason = answer?.data ?? "The entry fee could not be paid.";
            Log.Warning("subtractOrvelForTournament was refused: " + reason);
            ShowPopup(reason);
        }, error => Log.Warning("subtractOrvelForTournament failed; nothing was paid. Error: " + error.GenerateErrorReport()));

    /// <summary>Does nothing (a control of the screen is bound to it).</summary>
    public void PlayTournament() { }

    private void OnEnrolledInTournamentSuccess(ExecuteCloudScriptResult result)
    {
        if (MapAnswer<ResponseData>(result) is not { } answer) return;
        Log.Info("type " + answer.type + " Success: " + (answer.success ? "True" : "False") + " Data: " + answer.data);
        var prize = PrizeOf(tournamentType).ToString(CultureInfo.InvariantCulture);
        var standings = MyLeaderboardManager.instance;
        if (answer.success)
        {
            standings?.GetPlayerLeaderboardData();
            SetShown(standings?.LeaderboardPanel, true);
            SetShown(standings?.EntryFee, false);
            winningPrize = prize + " SATS";
            return;
        }
        SetShown(standings?.LeaderboardPanel, false);
        SetShown(standings?.EntryFee, true);
        var fee = EntryFeeOf(tournamentType);
        var tokens = Host.Platform.Preferences.GetFloat(OrvelKey);
        if (!SceneObject.IsNullOrDestroyed(go_leaderboard) && go_leaderboard!.Transform.ChildCount >= 3)
        {
            var area = go_leaderboard.Transform;
            area.GetChild(0).SceneObject.SetActive(false);
            area.GetChild(1).SceneObject.SetActive(tokens < fee);
            area.GetChild(2).SceneObject.SetActive(tokens >= fee);
        }
        var feeText = fee.ToString(CultureInfo.InvariantCulture);
        lowBalance = feeText + " Orvel \nneeds to participate";
        winningPrize = prize + " Satoshi";
        entryRewardFee = "The Top Player will get " + prize + " satoshi at the end of tournament";
        entryFee = "Pay " + feeText + " Orvel";
    }

    private static string TextOf(Label? label) => SceneObject.IsNullOrDestroyed(label) ? "" : label!.Text;

    private static void SetText(Label? label, string text)
    {
        if (!SceneObject.IsNullOrDestroyed(label)) label!.Text = text;
    }
}
