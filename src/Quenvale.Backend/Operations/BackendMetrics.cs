using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Quenvale.Backend.Operations;

/// <summary>
/// The service's own instruments, on the meter "Quenvale.Backend": refusals by error name, committed balance
/// changes by ledger reason and currency (count and minor units), payouts by outcome (count and sats). They
/// cost nothing until a listener (the metrics exporter) subscribes. Instruments are made once and shared by
/// every server in the process, as meters are meant to be.
/// </summary>
internal static class BackendMetrics
{
    public const string MeterName = "Quenvale.Backend";

    private static readonly Meter Meter = new(MeterName);
    private static readonly Counter<long> Errors = Meter.CreateCounter<long>("quenvale.api.errors", description: "Refused client calls, by error name.");
    private static readonly Counter<long> BalanceChanges = Meter.CreateCounter<long>("quenvale.balance.changes", description: "Committed balance changes, by reason and currency.");
    private static readonly Counter<long> BalanceAmount = Meter.CreateCounter<long>("quenvale.balance.change.amount", unit: "{minor unit}",
        description: "Minor units moved by committed balance changes (sats; hundredths of a token), by reason, currency and direction.");
    private static readonly Counter<long> Payouts = Meter.CreateCounter<long>("quenvale.payouts", description: "Withdrawals sent to the payment service, by outcome.");
    private static readonly Counter<long> PayoutSats = Meter.CreateCounter<long>("quenvale.payout.sats", unit: "{sat}", description: "Sats of withdrawals, by outcome.");

    public static void Error(string name) => Errors.Add(1, new KeyValuePair<string, object?>("error", name));

    public static void BalanceChanged(string reason, string currency, long delta)
    {
        var tags = new TagList { { "reason", reason }, { "currency", currency }, { "direction", delta >= 0 ? "credit" : "debit" } };
        BalanceChanges.Add(1, tags);
        BalanceAmount.Add(Math.Abs(delta), tags);
    }

    /// <summary>A withdrawal's outcome: "paid", "failed" or "pending".</summary>
    public static void Payout(string outcome, long sats)
    {
        var tag = new KeyValuePair<string, object?>("outcome", outcome);
        Payouts.Add(1, tag);
        PayoutSats.Add(sats, tag);
    }
}
