using System.Net;
using System.Text.Json;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.ScaleOut;

/// <summary>
/// The invariants one instance keeps, kept by three instances on one database behind a round-robin client:
/// sessions from any instance work on every other, exact limits (the withdrawal allowance, daily reward claims)
/// hold under concurrent calls spread over all three, and the tournament prize job pays each period once.
/// </summary>
[Collection(nameof(InstanceCluster))]
public sealed class ThreeInstanceTests
{
    private static readonly string[] Settings =
    [
        // Concurrency tests, not tests of the per-instance call limits.
        "--Backend:RateLimits:Enabled=false",
        "--Backend:Rewards:addPoint:MaxAmount=100",
        "--Backend:Rewards:addPoint:MaxClaimsPerDay=20",
        "--Backend:PrizeJob:PollInterval=00:00:00.200",
        "--Backend:PrizeJob:SettleDelay=00:00:00",
    ];

    [Fact]
    public async Task Concurrent_calls_spread_over_three_instances_never_exceed_an_exact_limit()
    {
        // The limits are per UTC day of the instances' own clocks: calls that straddle midnight count against
        // two days, so such a run is repeated once.
        for (var attempt = 1; ; attempt++)
        {
            await using var cluster = await InstanceCluster.StartAsync(3, Settings);
            var api = cluster.Api;
            var player = await api.LoginAsync("device-A");
            await api.LinkZbdAsync(player, "satoshi");
            var day = DateTime.UtcNow.Date;

            // 64 claims of a reward allowed 20 times a day, then 64 withdrawals of 10 sats against a 200-sat day.
            var claims = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => api.CloudAsync(player, "addPoint", new { amount = 100 })));
            var withdrawals = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => api.CloudAsync(player, "withdraw", new { amount = 10 })));
            if (DateTime.UtcNow.Date != day && attempt == 1) continue;

            await AssertLimitsHeldAsync(cluster, player, claims, withdrawals);
            return;
        }
    }

    private static async Task AssertLimitsHeldAsync(InstanceCluster cluster, PlayerSession player, JsonElement[] claims, JsonElement[] withdrawals)
    {
        var api = cluster.Api;
        Assert.Equal(20, claims.Count(c => c.GetProperty("success").GetBoolean()));
        Assert.Equal(20, withdrawals.Count(w => w.GetProperty("type").GetString() == "withdraw" && w.GetProperty("success").GetBoolean()));
        Assert.Equal(2000 - 200, await cluster.Store.GetBalanceAsync(player.PlayFabId, Currency.Sats));
        var payouts = await cluster.Store.PayoutsAsync(player.PlayFabId);
        Assert.Equal(200, payouts.Sum(p => p.AmountSats));
        Assert.All(payouts, p => Assert.Equal("paid", p.Status));
        Assert.Equal(0, await LedgerImbalanceAsync(cluster.Store.Database));
        // The ticket of the first login was accepted by every instance along the way.
        foreach (var _ in cluster.Instances) Assert.Equal(HttpStatusCode.OK, (await api.PostAsync("GetUserInventory", "{}", player.Ticket)).Status);
    }

    [Fact]
    public async Task A_closed_tournament_period_is_paid_once_by_three_instances_settling_at_once()
    {
        var yesterday = StatisticPeriods.Version(ResetPeriod.Day, DateTimeOffset.UtcNow) - 1;
        string winner = "";
        await using var cluster = await InstanceCluster.StartAsync(3, Settings, async store =>
        {
            // While every instance is down, a player enrolled in yesterday's tournament and scored in it.
            var login = await store.LoginAsync("device-W", true, Accounts.Secrets.NewPlayerId(), Accounts.Secrets.Hash("seed"), 1, 2);
            winner = login!.Player.Id;
            var day = yesterday;
            Assert.True((await store.CreditRewardAsync(winner, Currency.Tokens, 1000, "seed", day, 1, 1)).Applied);
            Assert.True((await store.EnrollAsync(winner, "Daily", yesterday, 1000, 1)).Applied);
            await store.UpdateStatisticsAsync(winner, [new StatisticWrite("Daily", yesterday, 500, Aggregation.Max, EnrolledOnly: true)], 1_000_000, 1);
        });

        var reference = $"Daily#{yesterday}";
        var paid = await WaitForAsync(() => PrizeCreditsAsync(cluster.Store.Database, reference), credits => credits > 0);
        // Every instance settles at start and then every 200 ms: let each run several rounds before counting again.
        await Task.Delay(TimeSpan.FromSeconds(1.5));

        Assert.Equal(1, paid);
        Assert.Equal(1, await PrizeCreditsAsync(cluster.Store.Database, reference));
        Assert.Equal(1000, await cluster.Store.GetBalanceAsync(winner, Currency.Sats));
    }

    private static Task<long> PrizeCreditsAsync(IDatabase database, string reference) =>
        database.ReadAsync(session => session.ScalarAsync<long>(
            "SELECT COUNT(*) FROM ledger WHERE reason = 'tournamentPrize' AND reference = @r", ("@r", reference)));

    /// <summary>Balances minus the sum of their ledger rows, over every account: zero when nothing moved without a row.</summary>
    private static Task<long> LedgerImbalanceAsync(IDatabase database) =>
        database.ReadAsync(session => session.ScalarAsync<long>(
            """
            SELECT COALESCE(SUM(ABS(b.amount - COALESCE(l.total, 0))), 0) FROM balances b
            LEFT JOIN (SELECT player_id, currency, SUM(delta) AS total FROM ledger GROUP BY player_id, currency) l
              ON l.player_id = b.player_id AND l.currency = b.currency
            """));

    private static async Task<T> WaitForAsync<T>(Func<Task<T>> read, Func<T, bool> done)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var value = await read();
            if (done(value)) return value;
            await Task.Delay(100, timeout.Token);
        }
    }
}
