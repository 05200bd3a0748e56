using System.Collections;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Leaderboards;
using Quenvale.Game.Engagement.Referrals;
using Quenvale.Game.UI;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Backend;

/// <summary>
/// The app's one backend controller: logs in silently with the device identifier, holds the sats and
/// token balances, and makes every account call of the game. It lives on a top-level object of the
/// menu scene that survives scene loads and is reached through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// <para>Login and profile are here; points and scores, tokens, the withdrawal day and tournaments are
/// in the other parts of this class. Every call's answer arrives later on the main thread through the
/// backend client; failures are logged (and shown only where a panel says so), never thrown.</para>
/// <para>When the menu is loaded again, its new controller destroys itself without logging in again,
/// and hands the new menu's panels, fields and texts over to the live controller first, so the live
/// controller always works on the panels the player sees.</para>
/// <para>Settings (scene data): <see cref="titleId"/>, <see cref="info"/>, <see cref="WannaUseLeaderboard"/>,
/// <see cref="ShowTournamentPanel"/>, <see cref="PerUnit"/>, the backend client <see cref="Backend"/> and the
/// calendar clock <see cref="UtcClock"/>.</para>
/// </remarks>
public sealed partial class PlayfabGameController : Component, IWinCredit
{
    /// <summary>Wall-clock seconds between the login and the second creation of the token account.</summary>
    public const float TokenAccountRepeatDelay = 3f;

    /// <summary>The live controller, or null before the first menu and after it is destroyed.</summary>
    public static PlayfabGameController? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<PlayfabGameController>>().Value;

    private LiveInstance<PlayfabGameController> LiveSlot => Host.Session.Get<LiveInstance<PlayfabGameController>>();

    /// <summary>True once the intro panel about earning sats has been shown in this app run.</summary>
    public static bool EarnSatBool => HostSession.CurrentOrNull?.Get<AppRun>().EarnSatShown ?? false;

    /// <summary>Preference key set to 1 once the intro panel about earning sats has been shown on this install.</summary>
    public const string EarnSatsShownKey = "Intro.EarnSatsShown";

    /// <summary>Preference key set to 1 once the invite panel has been shown on its own on this install.</summary>
    public const string InviteShownKey = "Intro.InviteShown";

    /// <summary>Title id used when the backend client has none configured.</summary>
    public string titleId = "";

    /// <summary>What the login asks to be returned with it; must include the virtual currencies.</summary>
    public GetPlayerCombinedInfoRequestParams info = new() { GetUserVirtualCurrency = true };

    /// <summary>Fetch the leaderboards right after login.</summary>
    public bool WannaUseLeaderboard;

    /// <summary>1 opens the tournament panel right after login.</summary>
    public int ShowTournamentPanel;

    /// <summary>The backend client (set by the scene); without one the login fails and says why.</summary>
    public BackendApi? Backend;

    /// <summary>The calendar clock for the Unix timestamps some calls send; the host's clocks only measure elapsed time.</summary>
    public TimeProvider UtcClock = TimeProvider.System;

    /// <summary>The player's sats balance (virtual currency "PT").</summary>
    public int Totalsats;

    /// <summary>Sats withdrawn today (virtual currency "SR").</summary>
    public int satsRedeemed;

    /// <summary>The referral component on the same object, found when the controller starts.</summary>
    public ReferralCodeDemo? ReferralCode;

    /// <summary>Loading overlay, shown until the login succeeds (its <see cref="Shell.LoginOverlay"/> says whether it is connecting or offline).</summary>
    public SceneObject? loding_canva;

    /// <summary>Intro panel about earning sats, shown on its own once per install (then from its menu control).</summary>
    public SceneObject? EarnSatPanel;

    /// <summary>Display-name entry panel.</summary>
    public SceneObject? UserNamePanel;

    /// <summary>The name the player types.</summary>
    public InputField? UserNameField;

    /// <summary>Error line of the name panel.</summary>
    public Label? UserNoticeText;

    /// <summary>Referral-code entry, opened after a name is set.</summary>
    public SceneObject? ReferralPanel;

    /// <summary>The tournament screen.</summary>
    public SceneObject? TournamentPanel;

    /// <summary>True once a login has succeeded in this app run.</summary>
    public bool IsLoggedIn { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (Instance is not null && !Instance.IsDestroyed)
        {
            Instance.AdoptSceneReferences(this);
            Destroy(SceneObject);
            return;
        }
        LiveSlot.Value = this;
        Host.Session.Get<LiveInstance<IWinCredit>>().Value = this;
        Host.Scenes.KeepAcrossLoads(SceneObject);
        var run = Host.Session.Get<AppRun>();
        if (!run.EarnSatShown && ShowOncePerInstall(EarnSatsShownKey))
        {
            SetShown(EarnSatPanel, true);
            run.EarnSatShown = true;
        }
    }

    /// <summary>True the first time it is asked for <paramref name="key"/> on this install; records the answer at once.</summary>
    private bool ShowOncePerInstall(string key)
    {
        var store = Host.Platform.Preferences;
        if (store.GetInt(key, 0) != 0) return false;
        store.SetInt(key, 1);
        store.Save();
        return true;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        ReferralCode = GetComponent<ReferralCodeDemo>();
        ShowOverlay(offline: false);
        if (Backend is null)
        {
            Log.Warning("Failed to log in to PlayFab. Error: no backend client is configured for this scene.");
            FailedLogins = 1;
            ShowOverlay(offline: true);
            return;
        }
        if (string.IsNullOrEmpty(Backend.Settings.TitleId)) Backend.Settings.TitleId = titleId;
        Login();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(LiveSlot.Value, this)) LiveSlot.Value = null;
        var credit = Host.Session.Get<LiveInstance<IWinCredit>>();
        if (ReferenceEquals(credit.Value, this)) credit.Value = null;
    }

    /// <summary>Logs in with the device identifier, creating the account on first use.</summary>
    public void Login()
    {
        if (Backend is null) return;
        _loginInFlight = true;
        Backend.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = Host.Platform.DeviceId,
            CreateAccount = true,
            InfoRequestParameters = info,
        }, OnLoginSuccess, OnLoginFailure);
    }

    /// <summary>Reads the player's account; a player without a display name is shown the name panel.</summary>
    public void GetPlayerProfile() =>
        Backend?.GetAccountInfo(new GetAccountInfoRequest(), OnPlayerProfileReceived, OnGetNameError);

    /// <summary>The name panel's confirm control: sends the typed name.</summary>
    public void SetName()
    {
        if (SceneObject.IsNullOrDestroyed(UserNameField)) return;
        var name = UserNameField!.Text.Trim();
        // A name the backend would refuse for its length is answered here with the rule itself, not as a taken name.
        var length = name.EnumerateRunes().Count();
        if (length < MinNameLength || length > MaxNameLength)
        {
            ShowNameNotice(NameLengthNotice);
            return;
        }
        SetPlayerDisplayName(name);
    }

    /// <summary>Fewest characters of a display name.</summary>
    public const int MinNameLength = 3;

    /// <summary>Most characters of a display name.</summary>
    public const int MaxNameLength = 25;

    /// <summary>The name panel's answer to a name of the wrong length.</summary>
    public const string NameLengthNotice = "*Name must be 3 to 25 characters.";

    /// <summary>The name panel's answer to a name someone else has.</summary>
    public const string NameTakenNotice = "*Name is already exist.";

    private void ShowNameNotice(string text)
    {
        if (!SceneObject.IsNullOrDestroyed(UserNoticeText)) UserNoticeText!.Text = text;
    }

    /// <summary>Asks the backend to set the player's display name.</summary>
    public void SetPlayerDisplayName(string displayName) =>
        Backend?.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = displayName }, OnDisplayNameSet, OnErrorNameSet);

    private void OnLoginSuccess(LoginResult result)
    {
        IsLoggedIn = true;
        ResetLoginRetries();
        Log.Info("Successfully logged in to PlayFab.");
        ReadLoginBalances(result);
        if (!SceneObject.IsNullOrDestroyed(ReferralCode)) ReferralCode!.OnLoginCallback(result);
        CreateOrvelUser();
        GetPlayerProfile();
        SetShown(loding_canva, false);
        CheckHasDayPassed();
        if (WannaUseLeaderboard)
        {
            LeaderboardManager.instance?.GetTopPlayers();
            if (ShowTournamentPanel == 1) SetShown(TournamentPanel, true);
            MyLeaderboardManager.instance?.GetPlayerLeaderboardData();
        }
        StartRoutine(RepeatTokenAccountCreation());
    }

    /// <summary>
    /// The balances of the login payload. A payload without "PT" or "SR" (a title that lacks the
    /// currency, or a login that did not ask for currencies) keeps the current figure and says so.
    /// </summary>
    private void ReadLoginBalances(LoginResult result)
    {
        var currencies = result.InfoResultPayload?.UserVirtualCurrency;
        if (currencies is not null && currencies.TryGetValue("PT", out var points)) Totalsats = points;
        else Log.Warning("The login answer has no virtual currency \"PT\"; the sats balance stays as it was.");
        if (currencies is not null && currencies.TryGetValue("SR", out var redeemed)) satsRedeemed = redeemed;
        else Log.Warning("The login answer has no virtual currency \"SR\"; today's redeemed sats stay as they were.");
    }

    private IEnumerator RepeatTokenAccountCreation()
    {
        // Wall-clock time: a paused game must not hold back the account's second check.
        yield return Wait.Realtime(TokenAccountRepeatDelay);
        loginTessaryServer();
    }

    private void OnPlayerProfileReceived(GetAccountInfoResult result)
    {
        var displayName = result.AccountInfo?.TitleInfo?.DisplayName;
        Log.Info("Player display name: " + displayName);
        if (displayName is null) SetShown(UserNamePanel, true);
        else RememberDisplayName(displayName);
    }

    private void OnGetNameError(BackendError error)
    {
        SetShown(UserNamePanel, true);
        Log.Error("Failed to get player profile: " + error.GenerateErrorReport());
    }

    private void OnDisplayNameSet(UpdateUserTitleDisplayNameResult result)
    {
        Log.Info("Display name updated successfully");
        if (result.DisplayName is { } displayName) RememberDisplayName(displayName);
        SetShown(UserNamePanel, false);
        if (ShowOncePerInstall(InviteShownKey)) SetShown(ReferralPanel, true);
    }

    private void OnErrorNameSet(BackendError error)
    {
        // Only a taken name is "already exist"; any other refusal says what the backend said.
        ShowNameNotice(error.ErrorCode == BackendErrorCode.NameNotAvailable ? NameTakenNotice : "*" + error.ErrorMessage);
        Log.Error("Failed to set display name: " + error.GenerateErrorReport());
    }

    /// <summary>Takes over the scene references of a controller from a reloaded menu before it destroys itself.</summary>
    private void AdoptSceneReferences(PlayfabGameController newer)
    {
        loding_canva = newer.loding_canva;
        EarnSatPanel = newer.EarnSatPanel;
        UserNamePanel = newer.UserNamePanel;
        UserNameField = newer.UserNameField;
        UserNoticeText = newer.UserNoticeText;
        ReferralPanel = newer.ReferralPanel;
        TournamentPanel = newer.TournamentPanel;
        if (newer.GetComponent<ReferralCodeDemo>() is { } newerReferral && GetComponent<ReferralCodeDemo>() is { } referral)
            referral.AdoptSceneReferences(newerReferral);
        AdoptWithdrawReferences(newer);
        AdoptPanels(newer);
        // Still waiting for (or without) a login: the new menu keeps saying so, unless the player chose to play offline.
        ShowOverlay();
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(panel)) panel!.SetActive(shown);
    }

    /// <summary>What the controller keeps for one app run (one host) beyond its own life.</summary>
    private sealed class AppRun
    {
        public bool EarnSatShown;
        public OnUpdateCurrency? CurrencyUpdate;
    }
}
