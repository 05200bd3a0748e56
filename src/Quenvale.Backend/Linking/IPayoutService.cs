namespace Quenvale.Backend.Linking;

/// <summary>One payout to send: the payout row's id (the service's idempotency key), the ZBD gamer tag and the amount.</summary>
internal sealed record PayoutOrder(long PayoutId, string Gamertag, long AmountSats);

/// <summary>What the payment service said about a payout.</summary>
internal enum PayoutOutcome
{
    /// <summary>Paid.</summary>
    Paid,
    /// <summary>Refused: nothing was paid, so the sats may go back.</summary>
    Failed,
    /// <summary>No clear answer (a time-out, a broken connection): it may or may not have been paid.</summary>
    Unknown,
}

/// <summary>The payment service's answer, with its reason when it was not paid.</summary>
internal sealed record PayoutAnswer(PayoutOutcome Outcome, string? Problem = null)
{
    public static readonly PayoutAnswer Paid = new(PayoutOutcome.Paid);
}

/// <summary>Sends sats to a ZBD gamer tag. Called once per payout row, outside any database transaction.</summary>
internal interface IPayoutService
{
    Task<PayoutAnswer> SendAsync(PayoutOrder order, CancellationToken cancellationToken);
}

/// <summary>The stand-in pays every payout at once (nothing leaves the machine); the payout rows are its ledger of what was paid.</summary>
internal sealed class StandInPayoutService : IPayoutService
{
    public Task<PayoutAnswer> SendAsync(PayoutOrder order, CancellationToken cancellationToken) => Task.FromResult(PayoutAnswer.Paid);
}

/// <summary>
/// Used when the stand-ins are off and no payment connection is configured: nothing is sent, and
/// the payout rows stay pending for whoever sends them.
/// </summary>
internal sealed class UnavailablePayoutService : IPayoutService
{
    public Task<PayoutAnswer> SendAsync(PayoutOrder order, CancellationToken cancellationToken) =>
        Task.FromResult(new PayoutAnswer(PayoutOutcome.Unknown, "no payment service is configured on this server"));
}
