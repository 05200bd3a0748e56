using Quenvale.Backend.Accounts;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Linking;

/// <summary>
/// Exchanges codes issued by the ZBD stand-in's authorisation page. A code is good once: it is
/// marked used by the first exchange, right or wrong, so a replayed or guessed code never links
/// an account. The exchange must name the client and redirect address the code was issued for,
/// and the verifier's S256 digest must equal the code's challenge.
/// </summary>
internal sealed class StandInZbdService(IBackendStore store, ServerClock clock) : IZbdService
{
    public async Task<ZbdAccount> ExchangeAsync(ZbdExchange exchange, CancellationToken cancellationToken)
    {
        var code = await store.ConsumeAuthorizationCodeAsync(Secrets.Hash(exchange.Code), clock.NowMs, cancellationToken);
        if (code is null) return ZbdAccount.Failed("The authorisation code is not valid.");
        if (code.UsedAt is not null) return ZbdAccount.Failed("The authorisation code was already used.");
        if (code.ExpiresAt <= clock.NowMs) return ZbdAccount.Failed("The authorisation code has expired.");
        if (code.ClientId != exchange.ClientId || code.RedirectUri != exchange.RedirectUri)
            return ZbdAccount.Failed("The authorisation code was issued for another client or redirect address.");
        if (!Secrets.EqualsInConstantTime(Secrets.S256Challenge(exchange.Verifier), code.Challenge))
            return ZbdAccount.Failed("The code verifier does not match the code challenge.");
        return new ZbdAccount(code.Gamertag, code.Email, null);
    }
}
