using System.Collections;
using System.Globalization;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Wallet;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>
/// The standings of the tournament the player looks at (the controller's <see cref="PlayfabGameController.tournamentType"/>):
/// the player's own rank and score, the top 50 rows and a countdown to the end of the period, plus the
/// one-time tutorial. One manager lives for the whole app run.
/// </summary>
/// <remarks>
/// The enrolment check and the entry-fee payment (<c>GetPlayer</c>, <c>EnrollTournament</c>) go through the
/// controller's tournament enrolment, which the tournament screen adds; this manager covers the standings.
/// </remarks>
public sealed class MyLeaderboardManager : Component
{
    /// <summary>Rows fetched for the standings.</summary>
    public const int StandingsRows = 50;

    /// <summary>Preference key of the one-time tutorial.</summary>
    public const string TutorialKey = "TutorailData";

    /// <summary>Wall-clock seconds after start before the tutorial rule runs.</summary>
    public const float TutorialDelay = 4f;

    private static readonly WaitRealtime OneSecond = new(1f);

    /// <summary>The live manager.</summary>
    public static MyLeaderboardManager? instance => HostSession.CurrentOrNull?.Get<LiveInstance<MyLeaderboardManager>>().Value;

    private LiveInstance<MyLeaderboardManager> LiveSlot => Host.Session.Get<LiveInstance<MyLeaderboardManager>>();

    /// <summary>The tutorial overlay.</summary>
    public SceneObject? leaderboardTutorial;

    /// <summary>Parent of the standings rows.</summary>
    public SceneObject? leaderboardContainer;

    /// <summary>Template of one standings row.</summary>
    public LeaderboardPlayerContainer? leaderboardScoreUI;

    /// <summary>The player's own rank.</summary>
    public Label? URankTxt;

    /// <summary>The player's own score.</summary>
    public Label? UScoreTxt;

    /// <summary>Days of the countdown.</summary>
    public Label? daysText;

    /// <summary>Hours of the countdown.</summary>
    public Label? HoursText;

    /// <summary>Minutes of the countdown.</summary>
    public Label? MinutesText;

    /// <summary>Seconds of the countdown.</summary>
    public Label? SecondsText;

    /// <summary>While set, running countdowns keep ticking.</summary>
    public bool isTimerActive;

    /// <summary>The standings panel.</summary>
    public SceneObject? LeaderboardPanel;

    /// <summary>The entry-fee panel.</summary>
    public SceneObject? EntryFee;

    /// <summary>The calendar clock the countdown measures the period's end against.</summary>
    public TimeProvider UtcClock = TimeProvider.System;

    /// <summary>Sets <see cref="isTimerActive"/>; clearing it stops every countdown after its current wait.</summary>
    public void StartTimer(bool value) => isTimerActive = value;

    /// <summary>Fetches the player's own entry on the current tournament, then the top rows, and starts a countdown.</summary>
    public void GetPlayerLeaderboardData()
    {
        isTimerActive = true;
        var type = CurrentType;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} LeaderBoard", type));
        Backend?.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = PlayfabGameController.StatisticOf(type),
            MaxResultsCount = 1,
        }, OnOwnEntry, error => Log.Error("Failed to retrieve player leaderboard data: " + error.GenerateErrorReport()));
    }

    /// <summary>Fetches the top rows of the current tournament and rebuilds the standings list.</summary>
    public void GetTopPlayers() =>
        Backend?.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = PlayfabGameController.StatisticOf(CurrentType),
            StartPosition = 0,
            MaxResultsCount = StandingsRows,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true },
        }, OnStandings, error => Log.Error("Failed to retrieve leaderboard: " + error.GenerateErrorReport()));

    /// <summary>The countdown routine: once a second, the time left until the statistic's next reset, on the tournament screen and the menu header.</summary>
    public IEnumerator RemiainigTimeToDisplay(GetLeaderboardAroundPlayerResult result)
    {
        if (!isTimerActive) yield break;
        yield return OneSecond;
        while (true)
        {
            WriteCountdown(result, alsoHeader: true);
            if (!isTimerActive) yield break;
            yield return OneSecond;
        }
    }

    /// <summary>Writes the time left once, on the tournament screen only.</summary>
    public void TimeToDisplay(GetLeaderboardAroundPlayerResult result) => WriteCountdown(result, alsoHeader: false);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        LiveSlot.Value = this;
        if (SceneObject.Transform.Parent is null) Host.Scenes.KeepAcrossLoads(SceneObject);
    }

    /// <inheritdoc />
    protected override void OnStarted() => StartRoutine(TutorialRule());

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(LiveSlot.Value, this)) LiveSlot.Value = null;
    }

    private static BackendApi? Backend => PlayfabGameController.Instance?.Backend;

    private static PlayfabGameController.TournamentType CurrentType =>
        PlayfabGameController.Instance?.tournamentType ?? PlayfabGameController.TournamentType.DAILY;

    private IEnumerator TutorialRule()
    {
        yield return Wait.Realtime(TutorialDelay);
        var preferences = Host.Platform.Preferences;
        if (preferences.GetInt(TutorialKey) != 0) yield break;
        if (!SceneObject.IsNullOrDestroyed(leaderboardTutorial)) leaderboardTutorial!.SetActive(true);
        preferences.SetInt(TutorialKey, 1);
    }

    private void OnOwnEntry(GetLeaderboardAroundPlayerResult result)
    {
        if (result.Leaderboard.Count == 0)
        {
            GetTopPlayers();
            Log.Info("Player data not found in the leaderboard");
            return;
        }
        var entry = result.Leaderboard[0];
        if (entry.StatValue >= 0)
        {
            if (Live(URankTxt)) URankTxt!.Text = (entry.Position + 1).ToString(CultureInfo.InvariantCulture) + ".";
            if (Live(UScoreTxt)) UScoreTxt!.Text = entry.StatValue.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info("<color=green>Position: " + entry.Position.ToString(CultureInfo.InvariantCulture) + ", Name: " + entry.PlayFabId
            + ", Score: " + entry.StatValue.ToString(CultureInfo.InvariantCulture) + "</color>");
        GetTopPlayers();
        StartRoutine(RemiainigTimeToDisplay(result));
    }

    private void OnStandings(GetLeaderboardResult result)
    {
        if (SceneObject.IsNullOrDestroyed(leaderboardContainer)) return;
        var container = leaderboardContainer!.Transform;
        for (var i = container.ChildCount - 1; i >= 0; i--) Destroy(container.GetChild(i).SceneObject);
        if (SceneObject.IsNullOrDestroyed(leaderboardScoreUI)) return;
        foreach (var entry in result.Leaderboard)
        {
            var copy = SceneObject.Instantiate(leaderboardScoreUI!.SceneObject, container);
            copy.SetActive(true);
            copy.Name = entry.PlayFabId ?? "";
            var row = copy.GetComponent<LeaderboardPlayerContainer>()!;
            row.rank = (entry.Position + 1).ToString(CultureInfo.InvariantCulture);
            row.userName = entry.DisplayName ?? entry.PlayFabId ?? "";
            row.score = entry.StatValue.ToString(CultureInfo.InvariantCulture);
            if (!SceneObject.IsNullOrDestroyed(row.prize)) row.prize!.SetActive(entry.Position == 0);
        }
    }

    private void WriteCountdown(GetLeaderboardAroundPlayerResult result, bool alsoHeader)
    {
        // A statistic without a reset period has no end to count down to.
        if (result.NextReset is not { } reset) return;
        var remaining = DateTime.SpecifyKind(reset, DateTimeKind.Utc) - UtcClock.GetUtcNow().UtcDateTime;
        var days = CountdownText.DigitsAndSeparator(remaining.Days);
        var hours = CountdownText.DigitsAndSeparator(remaining.Hours);
        var minutes = CountdownText.DigitsAndSeparator(remaining.Minutes);
        var seconds = CountdownText.Digits(remaining.Seconds);
        SetText(daysText, days);
        SetText(HoursText, hours);
        SetText(MinutesText, minutes);
        SetText(SecondsText, seconds);
        if (!alsoHeader || fetchBalance.instance is not { IsDestroyed: false } header) return;
        SetText(header._menudaysText, days);
        SetText(header._menuHoursText, hours);
        SetText(header._menuMinutesText, minutes);
        SetText(header._menuSecondsText, seconds);
    }

    private static void SetText(Label? label, string text)
    {
        if (Live(label)) label!.Text = text;
    }

    private static bool Live(Component? component) => !SceneObject.IsNullOrDestroyed(component);
}
