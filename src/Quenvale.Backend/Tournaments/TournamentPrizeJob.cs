using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Tournaments;

/// <summary>
/// Pays each tournament's prize for every closed period: the best enrolled player of the period gets the
/// statistic's <see cref="StatisticRule.PrizeSats"/>. It wakes at every reset (plus the settle delay) and at
/// least once per poll interval, and at start catches up on every period closed while it was down. Each
/// period is settled by one transaction that claims the period's prize row first, so restarts, crashes and
/// several instances on one database pay each period exactly once and skip none.
/// </summary>
internal sealed class TournamentPrizeJob(IBackendStore store, IOptions<BackendOptions> options, ServerClock clock, TimeProvider time,
    ILogger<TournamentPrizeJob> log) : BackgroundService
{
    private readonly BackendOptions _options = options.Value;

    /// <summary>Settles every closed, unsettled period of every tournament with a prize; returns what it settled.</summary>
    public async Task<IReadOnlyList<TournamentPrize>> SettleDueAsync(CancellationToken cancellationToken)
    {
        var settled = new List<TournamentPrize>();
        // A period counts as closed only once the settle delay has passed since its reset.
        var closedAt = clock.UtcNow - _options.PrizeJob.SettleDelay;
        foreach (var (name, rule) in _options.Statistics)
        {
            if (rule.PrizeSats is not ({ } prize and > 0) || rule.EntryFeeOvl is null) continue;
            var current = StatisticPeriods.Version(rule.Reset, closedAt);
            foreach (var version in await store.UnsettledTournamentPeriodsAsync(name, current, cancellationToken))
            {
                if (await store.SettleTournamentAsync(name, version, prize, clock.NowMs, cancellationToken) is not { } outcome) continue;
                settled.Add(outcome);
                if (outcome.PlayerId is null) log.LogInformation("Tournament {Statistic} period {Version} closed without an enrolled score.", name, version);
                else log.LogInformation("Tournament {Statistic} period {Version}: {Prize} sats paid to {Player}.", name, version, outcome.AmountSats, outcome.PlayerId);
            }
        }
        return settled;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await SettleDueAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Nothing was paid by a failed settlement (it rolled back); the next round tries again.
                log.LogError(e, "The tournament prize job failed; it tries again at its next round.");
            }
            try
            {
                await Task.Delay(UntilNextRound(), time, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>The wait until the next reset plus the settle delay, but no longer than the poll interval.</summary>
    private TimeSpan UntilNextRound()
    {
        var now = clock.UtcNow;
        var wait = _options.PrizeJob.PollInterval;
        foreach (var rule in _options.Statistics.Values)
        {
            if (rule.PrizeSats is not > 0 || StatisticPeriods.NextReset(rule.Reset, now) is not { } reset) continue;
            var due = new DateTimeOffset(reset, TimeSpan.Zero) + _options.PrizeJob.SettleDelay - now;
            if (due > TimeSpan.Zero && due < wait) wait = due;
        }
        return wait;
    }
}
