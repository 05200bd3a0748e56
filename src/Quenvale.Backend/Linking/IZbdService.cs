namespace Quenvale.Backend.Linking;

/// <summary>An authorisation-code exchange as "getUserData" receives it, already checked for form.</summary>
internal sealed record ZbdExchange(string ClientId, string RedirectUri, string Code, string Verifier);

/// <summary>The ZBD account an exchange yields, or why it failed.</summary>
internal sealed record ZbdAccount(string? Gamertag, string? Email, string? Problem)
{
    public static ZbdAccount Failed(string problem) => new(null, null, problem);
}

/// <summary>The ZBD payment service as the backend uses it for linking accounts (payouts: <see cref="IPayoutService"/>).</summary>
internal interface IZbdService
{
    /// <summary>Exchanges an authorisation code and its PKCE verifier for the player's ZBD account.</summary>
    Task<ZbdAccount> ExchangeAsync(ZbdExchange exchange, CancellationToken cancellationToken);
}

/// <summary>
/// Used when the stand-ins are off and no ZBD connection is configured: linking is refused, so
/// no withdrawal can happen (withdrawals need a link).
/// </summary>
internal sealed class UnavailableZbdService : IZbdService
{
    public Task<ZbdAccount> ExchangeAsync(ZbdExchange exchange, CancellationToken cancellationToken) =>
        Task.FromResult(ZbdAccount.Failed("ZEBEDEE login is not available on this server."));
}
