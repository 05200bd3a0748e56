using System.Globalization;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Backend;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// The menu's fixed ten-row table of the main board ("PlayerScore"): ranks, names and scores of the top
/// ten, the leader's name, and the player's own rank, name and score. Filled after login
/// (<see cref="GetTopPlayers"/>) and whenever the menu is opened again.
/// </summary>
public sealed class LeaderboardManager : Component
{
    /// <summary>Rows the table shows.</summary>
    public const int RowCount = 10;

    /// <summary>The last created manager.</summary>
    public static LeaderboardManager? instance => HostSession.CurrentOrNull?.Get<LiveInstance<LeaderboardManager>>().Value;

    private LiveInstance<LeaderboardManager> LiveSlot => Host.Session.Get<LiveInstance<LeaderboardManager>>();

    /// <summary>Rank texts of the rows (at least ten).</summary>
    public Label?[] RankTxt = [];

    /// <summary>Name texts of the rows (at least ten).</summary>
    public Label?[] NameTxt = [];

    /// <summary>Score texts of the rows (at least ten).</summary>
    public Label?[] ScoreTxt = [];

    /// <summary>The leader's name.</summary>
    public Label? WinnerTxt;

    /// <summary>The player's own rank.</summary>
    public Label? URankTxt;

    /// <summary>The player's own name.</summary>
    public Label? UNameTxt;

    /// <summary>The player's own score.</summary>
    public Label? UScoreTxt;

    /// <summary>Fetches the top ten of the main board, fills the rows and then the player's own entry.</summary>
    public void GetTopPlayers() =>
        Backend?.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = PlayfabGameController.PlayerScoreStatistic,
            StartPosition = 0,
            MaxResultsCount = RowCount,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true },
        }, OnTopPlayers, error => Log.Error("Failed to retrieve leaderboard: " + error.GenerateErrorReport()));

    /// <summary>Fetches the player's own entry on the main board.</summary>
    public void GetPlayerLeaderboardData() =>
        Backend?.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = PlayfabGameController.PlayerScoreStatistic,
            MaxResultsCount = 1,
        }, OnOwnEntry, error => Log.Error("Failed to retrieve player leaderboard data: " + error.GenerateErrorReport()));

    /// <inheritdoc />
    protected override void OnCreated() => LiveSlot.Value = this;

    /// <summary>
    /// A menu opened again after the login (back from a run) fetches the board at once, so a score won in
    /// the run shows; the first menu is filled by the login itself.
    /// </summary>
    protected override void OnStarted()
    {
        if (PlayfabGameController.Instance is { IsDestroyed: false, IsLoggedIn: true, WannaUseLeaderboard: true }) GetTopPlayers();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(LiveSlot.Value, this)) LiveSlot.Value = null;
    }

    private static BackendApi? Backend => PlayfabGameController.Instance?.Backend;

    private void OnTopPlayers(GetLeaderboardResult result)
    {
        // Rows beyond the entries received keep their previous text.
        for (var i = 0; i < result.Leaderboard.Count && i < RowCount; i++)
        {
            var entry = result.Leaderboard[i];
            SetText(RankTxt, i, (entry.Position + 1).ToString(CultureInfo.InvariantCulture) + ".");
            SetText(NameTxt, i, entry.DisplayName ?? "");
            SetText(ScoreTxt, i, entry.StatValue.ToString(CultureInfo.InvariantCulture));
        }
        if (Live(WinnerTxt) && NameTxt.Length > 0 && Live(NameTxt[0])) WinnerTxt!.Text = NameTxt[0]!.Text;
        GetPlayerLeaderboardData();
    }

    private void OnOwnEntry(GetLeaderboardAroundPlayerResult result)
    {
        if (result.Leaderboard.Count == 0)
        {
            Log.Info("Player data not found in the leaderboard");
            return;
        }
        var entry = result.Leaderboard[0];
        if (entry.StatValue > 0)
        {
            if (Live(URankTxt)) URankTxt!.Text = (entry.Position + 1).ToString(CultureInfo.InvariantCulture) + ".";
            if (Live(UNameTxt)) UNameTxt!.Text = entry.DisplayName ?? "";
            if (Live(UScoreTxt)) UScoreTxt!.Text = entry.StatValue.ToString(CultureInfo.InvariantCulture);
        }
        Log.Error("Position: " + entry.Position.ToString(CultureInfo.InvariantCulture) + ", Name: " + entry.DisplayName
            + ", Score: " + entry.StatValue.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Label?[] labels, int index, string text)
    {
        if (index < labels.Length && Live(labels[index])) labels[index]!.Text = text;
    }

    private static bool Live(Component? component) => !SceneObject.IsNullOrDestroyed(component);
}
