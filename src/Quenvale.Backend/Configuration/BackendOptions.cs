namespace Quenvale.Backend.Configuration;

/// <summary>
/// Every setting of the backend service, bound from the configuration section "Backend"
/// (appsettings.json, environment variables prefixed <c>Backend__</c>, or command-line
/// <c>--Backend:Key=value</c>). Defaults are safe for development; values marked
/// "development default" must be replaced in production.
/// </summary>
public sealed class BackendOptions
{
    /// <summary>Name of the configuration section.</summary>
    public const string SectionName = "Backend";

    /// <summary>The title id every login must name. Logins naming another title are refused.</summary>
    public string TitleId { get; set; } = "QUENV";

    /// <summary>
    /// Where data lives: a PostgreSQL connection string (contains "Host=" or "Server=") or the
    /// path of a SQLite file. Empty: the SQLite file "quenvale.sqlite" in <see cref="DataDirectory"/>.
    /// The command-line switch <c>--db</c> sets it.
    /// </summary>
    public string? Database { get; set; }

    /// <summary>Directory of the default SQLite file, relative to the working directory.</summary>
    public string DataDirectory { get; set; } = ".data";

    /// <summary>How long a session ticket stays valid after its login. A new login issues a new ticket.</summary>
    public TimeSpan SessionTicketLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Storage tuning: transaction retries and SQLite durability.</summary>
    public StorageOptions Storage { get; set; } = new();

    /// <summary>Statistics by name: reset period, aggregation and tournament fee.</summary>
    public Dictionary<string, StatisticRule> Statistics { get; set; } = StatisticRule.Defaults();

    /// <summary>Largest value a statistic holds; scores are whole and not negative.</summary>
    public int MaxScore { get; set; } = 10_000_000;

    /// <summary>
    /// Largest score one run can plausibly reach (the hit points of every enemy of the hardest level at a
    /// high difficulty, with room to spare). "UpdateHighScore" and the client's own statistic posts refuse more.
    /// </summary>
    public int MaxRunScore { get; set; } = 250_000;

    /// <summary>
    /// The statistics a game client may post with UpdatePlayerStatistics; every other one is written by the
    /// server only (the tournaments through "UpdateHighScore"). Empty: only "PlayerScore", the main board.
    /// </summary>
    public List<string> ClientWritableStatistics { get; set; } = [];

    /// <summary>The follow links whose first visit pays a reward ("UpdateBalance" of type "Follow" names the link).</summary>
    public List<FollowLinkRule> FollowLinks { get; set; } = [];

    /// <summary>The tournament prize job.</summary>
    public PrizeJobOptions PrizeJob { get; set; } = new();

    /// <summary>
    /// Reward credits the client may claim, by reward type ("win", "addPoint"). The wheel's "Spinner"
    /// credit is not among them: it pays the prize the server drew (<see cref="Wheel"/>).
    /// </summary>
    public Dictionary<string, RewardRule> Rewards { get; set; } = RewardRule.Defaults();

    /// <summary>The fortune wheel's pieces, draw and daily spins.</summary>
    public WheelOptions Wheel { get; set; } = new();

    /// <summary>The house-ad service the game's ads load from.</summary>
    public HouseAdOptions HouseAds { get; set; } = new();

    /// <summary>Satoshi withdrawals to the linked ZBD account.</summary>
    public WithdrawalOptions Withdrawals { get; set; } = new();

    /// <summary>Token withdrawals to an outside address and transfers to the maker's wallet.</summary>
    public TokenOptions Tokens { get; set; } = new();

    /// <summary>Referral redemption.</summary>
    public ReferralOptions Referral { get; set; } = new();

    /// <summary>The ZBD OAuth client registration this title uses.</summary>
    public ZbdOptions Zbd { get; set; } = new();

    /// <summary>The maker's wallet web service.</summary>
    public WalletOptions Wallet { get; set; } = new();

    /// <summary>Stand-ins for the outside services, served by this same server.</summary>
    public StandInOptions StandIns { get; set; } = new();

    /// <summary>The metrics exporter.</summary>
    public Operations.MetricsOptions Metrics { get; set; } = new();

    /// <summary>Trusted proxies whose forwarded client addresses the per-address limits use.</summary>
    public ProxyOptions Proxies { get; set; } = new();

    /// <summary>Call limits per client address and per player.</summary>
    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>
    /// Let the standalone server start in Production with a development default of a secret
    /// (<c>Zbd:ClientSecret</c>, <c>Wallet:ApiKey</c>); without it such a server refuses to start.
    /// </summary>
    public bool AllowDevelopmentSecrets { get; set; }

    /// <summary>The statistics clients may write in force: the configured ones, or the main board only.</summary>
    internal IReadOnlyList<string> EffectiveClientWritableStatistics =>
        ClientWritableStatistics.Count > 0 ? ClientWritableStatistics : ["PlayerScore"];

    /// <summary>The follow links in force: the configured ones, or the game's shipped links at 10 sats each.</summary>
    internal IReadOnlyList<FollowLinkRule> EffectiveFollowLinks => FollowLinks.Count > 0 ? FollowLinks : FollowLinkRule.Defaults;
}

/// <summary>A follow link and the sats its first visit pays, once per player.</summary>
public sealed class FollowLinkRule
{
    /// <summary>The link exactly as the game opens it.</summary>
    public string Link { get; set; } = "";

    /// <summary>Sats paid for the link's first visit.</summary>
    public int RewardSats { get; set; } = 10;

    /// <summary>The links the game ships with.</summary>
    internal static readonly IReadOnlyList<FollowLinkRule> Defaults =
    [
        new() { Link = "https://x.com/QuenvaleGame", RewardSats = 10 },
        new() { Link = "https://t.me/QuenvaleGame", RewardSats = 10 },
        new() { Link = "https://www.youtube.com/@QuenvaleGame", RewardSats = 10 },
    ];
}

/// <summary>When the tournament prize job looks for closed periods.</summary>
public sealed class PrizeJobOptions
{
    /// <summary>Run the job in this instance (several instances may all run it: each period is paid once).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How often the job looks for closed periods besides waking at each reset.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// How long after a reset a period counts as closed: a score sent just before the reset may still be
    /// committing when the period ends, and must count before the winner is chosen.
    /// </summary>
    public TimeSpan SettleDelay { get; set; } = TimeSpan.FromSeconds(30);
}

/// <summary>Storage tuning.</summary>
public sealed class StorageOptions
{
    /// <summary>
    /// How many times a transaction is run in all when it fails with a serialization error
    /// (PostgreSQL SQLSTATE 40001 or 40P01, SQLite busy/locked). The last failure is answered with
    /// ConcurrentEditError.
    /// </summary>
    public int MaxTransactionAttempts { get; set; } = 8;

    /// <summary>
    /// SQLite's synchronous mode: "FULL" (every commit reaches the disk; default, since balances are
    /// money) or "NORMAL" (survives a process crash, may lose the last commits on power loss).
    /// </summary>
    public string SqliteSynchronous { get; set; } = "FULL";

    /// <summary>
    /// Bytes of the SQLite file each connection reads through a memory map instead of copying pages into its own cache
    /// (SQLite's <c>mmap_size</c>; 0 turns it off). Reads of a large board then touch the operating system's cached
    /// pages directly. An I/O error on a mapped page stops the process instead of failing the read.
    /// </summary>
    public long SqliteMemoryMapBytes { get; set; } = 1L << 30;
}

/// <summary>Satoshi withdrawal rules.</summary>
public sealed class WithdrawalOptions
{
    /// <summary>
    /// Sats that may be withdrawn per UTC day, all withdrawals together: per game account, and
    /// again per ZBD account, so game accounts linked to one ZBD account share one allowance.
    /// </summary>
    public int DailyLimitSats { get; set; } = 200;

    /// <summary>
    /// How long a withdrawal waits for the payment service. Without an answer by then the payout
    /// stays pending (it may have been paid), and the sats stay withdrawn until it is settled.
    /// </summary>
    public TimeSpan PayoutTimeout { get; set; } = TimeSpan.FromSeconds(20);
}

/// <summary>Token (OVL) movement rules. Amounts are in whole tokens; tokens keep two decimals.</summary>
public sealed class TokenOptions
{
    /// <summary>Largest single "withdrawOrvel" amount in OVL.</summary>
    public decimal MaxWithdrawalOvl { get; set; } = 10_000m;

    /// <summary>Largest single "UserWithdraw" amount in OVL.</summary>
    public decimal MaxWalletTransferOvl { get; set; } = 10_000m;

    /// <summary>Largest single "UserWithdraw" amount in sats.</summary>
    public int MaxWalletTransferSats { get; set; } = 100_000;

    /// <summary>Sats "UserWithdraw" may move per UTC day, per player and per wallet account.</summary>
    public DailyCap WalletTransferSatsPerDay { get; set; } = new() { PerPlayer = 1_000, PerAccount = 1_000 };

    /// <summary>Tokens "UserWithdraw" may move per UTC day, per player and per wallet account.</summary>
    public DailyCap WalletTransferOvlPerDay { get; set; } = new() { PerPlayer = 500, PerAccount = 500 };

    /// <summary>Tokens "withdrawOrvel" may send per UTC day, per player and per outside address.</summary>
    public DailyCap WithdrawalOvlPerDay { get; set; } = new() { PerPlayer = 500, PerAccount = 500 };
}

/// <summary>
/// How much may leave per UTC day, all moves of the day together: from one player, and into one
/// receiving account (a wallet account or an outside address) whoever sends it. In whole units of
/// the currency (sats, or tokens with up to two decimals).
/// </summary>
public sealed class DailyCap
{
    /// <summary>The most one player may move out in a day.</summary>
    public decimal PerPlayer { get; set; }

    /// <summary>The most one receiving account may be sent in a day, by all players together.</summary>
    public decimal PerAccount { get; set; }

    /// <summary>The caps of <paramref name="day"/> in minor units of <paramref name="currency"/> (finer fractions are dropped).</summary>
    internal Storage.DailyLimits For(Economy.Currency currency, long day) =>
        new(day, MinorUnitsOf(currency, PerPlayer), MinorUnitsOf(currency, PerAccount));

    private static long MinorUnitsOf(Economy.Currency currency, decimal whole) =>
        (long)decimal.Truncate(Math.Min(whole, long.MaxValue / 100) * (currency == Economy.Currency.Sats ? 1 : 100));
}

/// <summary>Referral redemption rules.</summary>
public sealed class ReferralOptions
{
    /// <summary>Sats credited to the player who redeems a friend's code.</summary>
    public int RedeemerRewardSats { get; set; } = 50;

    /// <summary>Sats credited to the friend whose code was redeemed (0: none).</summary>
    public int ReferrerRewardSats { get; set; }

    /// <summary>Item id of the inventory item that marks a redeemed referral.</summary>
    public string BadgeItemId { get; set; } = "referralBadge";

    /// <summary>How many players may redeem one referral code per UTC day.</summary>
    public int MaxRedemptionsPerCodePerDay { get; set; } = 20;
}

/// <summary>The title's ZBD OAuth client.</summary>
public sealed class ZbdOptions
{
    /// <summary>The OAuth client id the game sends; "getUserData" refuses any other.</summary>
    public string ClientId { get; set; } = "quenvale-dev";

    /// <summary>Client secret for the token exchange with ZBD. Development default: replace in production.</summary>
    public string ClientSecret { get; set; } = DevelopmentClientSecret;

    /// <summary>The development default of <see cref="ClientSecret"/>.</summary>
    internal const string DevelopmentClientSecret = "development-only-zbd-client-secret";

    /// <summary>
    /// Redirect addresses registered for the client; authorisation and exchange must name one exactly,
    /// except that a loopback address registered without a port (<c>http://127.0.0.1/quenvale/zbd</c>)
    /// matches on any port, as a desktop game's return address takes a fresh port per sign-in.
    /// </summary>
    public List<string> RedirectUris { get; set; } = [];

    /// <summary>How many game accounts one ZBD account may be linked to; a further link is refused.</summary>
    public int MaxGameAccountsPerZbdAccount { get; set; } = 10;

    /// <summary>How long an authorisation code of the stand-in stays redeemable.</summary>
    public TimeSpan CodeLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The redirect addresses in force: the configured ones, or the development default.</summary>
    internal IReadOnlyList<string> EffectiveRedirectUris =>
        RedirectUris.Count > 0 ? RedirectUris : ["quenvale://zbd/callback", DesktopRedirectUri];

    /// <summary>The desktop game's loopback return address, registered without a port (the development default's second entry).</summary>
    public const string DesktopRedirectUri = "http://127.0.0.1/quenvale/zbd";
}

/// <summary>The maker's wallet web service.</summary>
public sealed class WalletOptions
{
    /// <summary>The game's key at the wallet service, sent in the login address. Development default: replace in production.</summary>
    public string ApiKey { get; set; } = DevelopmentApiKey;

    /// <summary>The development default of <see cref="ApiKey"/>.</summary>
    internal const string DevelopmentApiKey = "development-only-wallet-api-key";

    /// <summary>Return links the wallet login may redirect to; any other is refused.</summary>
    public List<string> RedirectUrls { get; set; } = [];

    /// <summary>How long a wallet login token stays valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>
    /// The return links in force: the configured ones, or the development default (the phone's
    /// return link and the desktop game's loopback return link).
    /// </summary>
    internal IReadOnlyList<string> EffectiveRedirectUrls =>
        RedirectUrls.Count > 0 ? RedirectUrls : ["app://Quenvale/connect", "http://127.0.0.1/Quenvale/connect"];

    /// <summary>True when <paramref name="redirectUrl"/> is a registered return link (a loopback one registered without a port on any port).</summary>
    internal bool IsRegistered(string redirectUrl) => RedirectAddresses.IsRegistered(EffectiveRedirectUrls, redirectUrl);
}

/// <summary>Stand-ins for ZBD, the public time service and the wallet service.</summary>
public sealed class StandInOptions
{
    /// <summary>
    /// Serve the stand-ins and route payouts, account links and wallet logins through them.
    /// On in the embedded backend, off by default in the standalone server (production).
    /// </summary>
    public bool Enabled { get; set; }

    /// <summary>The zone the time stand-in answers in, as the public service answers in its caller's zone.</summary>
    public TimeZoneOptions TimeZone { get; set; } = new();
}

/// <summary>A fixed time zone of the time stand-in.</summary>
public sealed class TimeZoneOptions
{
    /// <summary>The zone's name as the service reports it.</summary>
    public string Name { get; set; } = "Asia/Kolkata";

    /// <summary>The zone's abbreviation.</summary>
    public string Abbreviation { get; set; } = "IST";

    /// <summary>Offset from UTC (whole minutes, within ±14 hours).</summary>
    public TimeSpan UtcOffset { get; set; } = new(5, 30, 0);
}
