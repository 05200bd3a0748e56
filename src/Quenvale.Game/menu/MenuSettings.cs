using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Wallet;
using Quenvale.Game.Engagement.Referrals;

namespace Quenvale.Game.Menu;

/// <summary>
/// The menu scene's settings: the backend client and the backend controller's scene values. The
/// composition root fills them (the backend address and title id come from the command line or the
/// embedded backend); the defaults are the game's shipped values.
/// </summary>
public sealed class MenuSettings
{
    /// <summary>The backend client the controller logs in with; null leaves the menu without a backend (the login fails and says why).</summary>
    public BackendApi? Backend { get; init; }

    /// <summary>Title id the controller gives the client when the client has none.</summary>
    public string TitleId { get; init; } = "QUENV";

    /// <summary>What the login asks to be returned with it; must include the virtual currencies.</summary>
    public GetPlayerCombinedInfoRequestParams Info { get; init; } = new()
    {
        GetUserVirtualCurrency = true,
        GetUserAccountInfo = true,
    };

    /// <summary>Fetch the leaderboards right after login.</summary>
    public bool WannaUseLeaderboard { get; init; } = true;

    /// <summary>1 opens the tournament panel right after login.</summary>
    public int ShowTournamentPanel { get; init; }

    /// <summary>Coins per point when coins are turned into sats.</summary>
    public int PerUnit { get; init; } = 100;

    /// <summary>The wallet screen's settings (wallet service, key, return link, store page).</summary>
    public WalletSettings Wallet { get; init; } = new();

    /// <summary>Sharing and invitations (store listing, link scheme, messaging services).</summary>
    public SharingSettings Sharing { get; init; } = new();

    /// <summary>
    /// Gives the address the connectivity watcher probes at each check (the backend's health page by default, so the
    /// embedded backend needs no internet; empty while it is still starting); null: not watched.
    /// </summary>
    public Func<string>? ConnectivityProbe { get; init; }

    /// <summary>The store page the rate prompt opens ("market://details?id=" and the application's package identifier).</summary>
    public string StoreLink { get; init; } = "market://details?id=app.quenvale";

    /// <summary>The wheel's and the ads' services; the default has no ad network.</summary>
    public Engagement.EngagementSettings Engagement { get; init; } = new();

    /// <summary>The withdraw panel, the ZEBEDEE login and the trusted time.</summary>
    public WithdrawalSettings Withdrawals { get; init; } = new();

    /// <summary>The follow links of the follow-and-win panel, each paying its one-time reward (the backend lists the same links).</summary>
    public IReadOnlyList<string> FollowLinks { get; init; } =
        ["https://x.com/QuenvaleGame", "https://t.me/QuenvaleGame", "https://www.youtube.com/@QuenvaleGame"];

    /// <summary>The daily tournament's prize in sats, as its screen shows it (the backend's setting decides what is paid).</summary>
    public int DailyPrizeSats { get; init; } = 1_000;

    /// <summary>The monthly tournament's prize in sats, as its screen shows it (the backend's setting decides what is paid).</summary>
    public int MonthlyPrizeSats { get; init; } = 60_000;

    /// <summary>The calendar clock for timestamps and countdowns.</summary>
    public TimeProvider UtcClock { get; init; } = TimeProvider.System;
}
