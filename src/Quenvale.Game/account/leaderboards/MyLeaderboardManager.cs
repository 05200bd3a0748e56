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
/// <para>The enrolment check and the entry-fee payment (<see cref="GetPlayer"/>, <see cref="EnrollTournament"/>)
/// go through the controller's tournament enrolment.</para>
/// <para>One countdown runs at a time: a newer own-entry answer replaces the running countdown (two
/// tournaments opened one after the other would otherwise write two periods into the same fields). When
/// the period ends the fields show zeros and the player's entry is read again, which brings the new
/// period's end; a countdown never shows negative numbers.</para>
/// <para>A menu loaded again hands its screen's objects to the live manager before its own manager
/// destroys itself, so the live manager always fills the screen the player sees.</para>
/// </remarks>
public sealed class MyLeaderboardManager : Component
{
    /// <summary>Rows fetched for the standings.</summary>
    public const int StandingsRows = 50;

    /// <summary>Preference key of the one-time tutorial.</summary>
    public const string TutorialKey = "TutorailData";

    /// <summary>Wall-clock seconds after start before the tutorial rule runs.</summary>
    public const float TutorialDelay = 4f;

    /// <summary>Wall-clock seconds between two re-reads of the entry made because a period ended.</summary>
    public const float PeriodEndRereadSeconds = 5f;

    private static readonly WaitRealtime OneSecond = new(1f);

    private Routine? _countdown;
    private double _lastPeriodEndReread = double.NegativeInfinity;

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

    /// <summary>Asks the backend controller whether the player is enrolled in the current tournament.</summary>
    public void GetPlayer() => PlayfabGameController.Instance?.EnrolledInTournament();

    /// <summary>The pay control: asks the backend controller to take the current tournament's entry fee (10, 10 or 500 tokens).</summary>
    public void EnrollTournament()
    {
        if (PlayfabGameController.Instance is not { } controller) return;
        var type = controller.tournamentType;
        var name = type switch
        {
            PlayfabGameController.TournamentType.DAILY => "daily",
            PlayfabGameController.TournamentType.WEEKLY => "weekly",
            _ => "monthly",
        };
        controller.subtractOrvelForTournament(PlayfabGameController.EntryFeeOf(type), name);
    }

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

    /// <summary>
    /// The countdown routine: once a second, the time left until the statistic's next reset, on the
    /// tournament screen and the menu header. At the reset it shows zeros, re-reads the player's entry
    /// (whose answer brings the next period's end and a fresh countdown) and ends.
    /// </summary>
    public IEnumerator RemiainigTimeToDisplay(GetLeaderboardAroundPlayerResult result)
    {
        if (!isTimerActive) yield break;
        yield return OneSecond;
        while (true)
        {
            if (!WriteCountdown(result, alsoHeader: true))
            {
                RereadAfterPeriodEnd();
                yield break;
            }
            if (!isTimerActive) yield break;
            yield return OneSecond;
        }
    }

    /// <summary>Writes the time left once, on the tournament screen only.</summary>
    public void TimeToDisplay(GetLeaderboardAroundPlayerResult result) => _ = WriteCountdown(result, alsoHeader: false);

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (instance is { IsDestroyed: false } live)
        {
            live.AdoptSceneReferences(this);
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
        StopRoutine(_countdown);
        _countdown = StartRoutine(RemiainigTimeToDisplay(result));
    }

    /// <summary>
    /// The period has ended: read the entry again for the new one, at most once per
    /// <see cref="PeriodEndRereadSeconds"/> (a device clock ahead of the backend's would otherwise ask every second).
    /// </summary>
    private void RereadAfterPeriodEnd()
    {
        var now = Host.Clock.UnscaledTime;
        if (now - _lastPeriodEndReread < PeriodEndRereadSeconds)
        {
            StartRoutine(RereadLater(PeriodEndRereadSeconds - (float)(now - _lastPeriodEndReread)));
            return;
        }
        _lastPeriodEndReread = now;
        GetPlayerLeaderboardData();
    }

    private IEnumerator RereadLater(float seconds)
    {
        yield return Wait.Realtime(seconds);
        RereadAfterPeriodEnd();
    }

    private void AdoptSceneReferences(MyLeaderboardManager newer)
    {
        leaderboardTutorial = newer.leaderboardTutorial;
        leaderboardContainer = newer.leaderboardContainer;
        leaderboardScoreUI = newer.leaderboardScoreUI;
        URankTxt = newer.URankTxt;
        UScoreTxt = newer.UScoreTxt;
        daysText = newer.daysText;
        HoursText = newer.HoursText;
        MinutesText = newer.MinutesText;
        SecondsText = newer.SecondsText;
        LeaderboardPanel = newer.LeaderboardPanel;
        EntryFee = newer.EntryFee;
    }

    private void OnStandings(GetLeaderboardResult result)
    {
        if (SceneObject.IsNullOrDestroyed(leaderboardContainer)) return;
        var container = leaderboardContainer!.Transform;
        for (var i = container.ChildCount - 1; i >= 0; i--)
        {
            // Hidden at once: the list lays out the active rows, and these go only at the end of the frame.
            var old = container.GetChild(i).SceneObject;
            old.SetActive(false);
            Destroy(old);
        }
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

    /// <summary>Writes the time left; false once the period has ended (the fields then show zeros).</summary>
    private bool WriteCountdown(GetLeaderboardAroundPlayerResult result, bool alsoHeader)
    {
        // A statistic without a reset period has no end to count down to.
        if (result.NextReset is not { } reset) return true;
        var remaining = DateTime.SpecifyKind(reset, DateTimeKind.Utc) - UtcClock.GetUtcNow().UtcDateTime;
        var running = remaining > TimeSpan.Zero;
        if (!running) remaining = TimeSpan.Zero;
        var days = CountdownText.DigitsAndSeparator(remaining.Days);
        var hours = CountdownText.DigitsAndSeparator(remaining.Hours);
        var minutes = CountdownText.DigitsAndSeparator(remaining.Minutes);
        var seconds = CountdownText.Digits(remaining.Seconds);
        SetText(daysText, days);
        SetText(HoursText, hours);
        SetText(MinutesText, minutes);
        SetText(SecondsText, seconds);
        if (!alsoHeader || fetchBalance.instance is not { IsDestroyed: false } header) return running;
        SetText(header._menudaysText, days);
        SetText(header._menuHoursText, hours);
        SetText(header._menuMinutesText, minutes);
        SetText(header._menuSecondsText, seconds);
        return running;
    }

    private static void SetText(Label? label, string text)
    {
        if (Live(label)) label!.Text = text;
    }

    private static bool Live(Component? component) => !SceneObject.IsNullOrDestroyed(component);
}
