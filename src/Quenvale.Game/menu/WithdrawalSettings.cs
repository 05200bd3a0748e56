namespace Quenvale.Game.Menu;

/// <summary>
/// Settings of the withdraw panel, the ZEBEDEE login and the trusted time. The defaults suit the
/// embedded backend, whose stand-ins answer for ZEBEDEE and the time service at its own address.
/// </summary>
public sealed class WithdrawalSettings
{
    /// <summary>The desktop's registered return address: loopback without a port, which the game opens on a fresh port per login.</summary>
    public const string LoopbackRedirect = "http://127.0.0.1/quenvale/zbd";

    /// <summary>ZEBEDEE's API base address (its authorisation page is under it); empty: the game backend's address.</summary>
    public string ZbdBaseUrl { get; init; } = "";

    /// <summary>The game's ZEBEDEE OAuth client id, as registered with the backend.</summary>
    public string ZbdClientId { get; init; } = "quenvale-dev";

    /// <summary>The registered redirect address.</summary>
    public string ZbdRedirectUrl { get; init; } = LoopbackRedirect;

    /// <summary>The public time service's base address ("/api/ip" under it); empty: the game backend's address.</summary>
    public string TimeServiceBase { get; init; } = "";

    /// <summary>Sats that may be withdrawn per day (the backend holds the same limit and decides).</summary>
    public int DailyLimitSats { get; init; } = 200;

    /// <summary>
    /// The wait after the day's allowance is used up (hours, minutes, seconds, each within its range).
    /// The lock also ends at the next UTC midnight, when the server's allowance starts again.
    /// </summary>
    public (int Hours, int Minutes, int Seconds) CashOutWait { get; init; } = (23, 59, 59);

    /// <summary>Preference key of the cash-out claim's state.</summary>
    public string ClaimStateKey { get; init; } = "CashOutClaimState";

    /// <summary>Preference key of the cash-out claim's day.</summary>
    public string ClaimDayKey { get; init; } = "CashOutClaimDay";
}
