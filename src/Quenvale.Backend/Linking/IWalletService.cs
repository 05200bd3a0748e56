using Quenvale.Backend.Accounts;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Linking;

/// <summary>The maker's wallet service: which wallet account a login token belongs to.</summary>
internal interface IWalletService
{
    /// <summary>The wallet account's e-mail for a live token, or null.</summary>
    Task<string?> AccountOfTokenAsync(string token, CancellationToken cancellationToken);
}

/// <summary>Accepts the tokens the wallet stand-in's login issued (stored hashed, until they expire).</summary>
internal sealed class StandInWalletService(IBackendStore store, ServerClock clock) : IWalletService
{
    public Task<string?> AccountOfTokenAsync(string token, CancellationToken cancellationToken) =>
        store.WalletEmailForTokenAsync(Secrets.Hash(token), clock.NowMs, cancellationToken);
}

/// <summary>Used when the stand-ins are off and no wallet connection is configured: no token is accepted.</summary>
internal sealed class UnavailableWalletService : IWalletService
{
    public Task<string?> AccountOfTokenAsync(string token, CancellationToken cancellationToken) => Task.FromResult<string?>(null);
}
