/*
 * Checks that closing a tournament period pays its best enrolled player exactly once. Most tests
 * enrol and score players over HTTP, move the manual clock past the end of a period and then call
 * the settling job directly. Two differ: one leaves the server's own job running and waits for its
 * effect, and one skips the server and races several jobs over stores that share a database.
 * Results are checked in what the job returns, in the stored prizes, and in the winner's ledger or
 * balance.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Leaderboards;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;
using Quenvale.Backend.Tournaments;

namespace Quenvale.Backend.Tests.Tournaments;

/// <summary>The period prize: the best enrolled player of each closed period is paid once, whatever restarts or races.</summary>
public sealed class PrizeJobTests
{
    private static readonly DateTimeOffset NextDay = new(2024, 1, 4, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The job is run by the test, and the players' tickets outlive the days a test moves through.</summary>
    private static void Manual(BackendOptions options)
    {
        // With the background job off, SettleAsync is the only thing that settles. Otherwise the
        // server could pay a period first, and the list a test inspects would come back empty.
        options.PrizeJob.Enabled = false;
        options.SessionTicketLifetime = TimeSpan.FromDays(60);
    }

    /// <summary>
    /// Ten wins of 1 token pay the fee of 10 exactly, so the player comes back enrolled in one
    /// tournament for the current period and with nothing left for another fee.
    /// </summary>
    private static async Task<PlayerSession> EnrolledAsync(TestBackend backend, string device, string tournament = "Daily")
    {
        var player = await backend.Api.LoginAsync(device);
        for (var i = 0; i < 10; i++) await backend.Api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        var paid = await backend.Api.CloudAsync(player, "subtractOrvelForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = tournament });
        Assert.True(paid.GetProperty("success").GetBoolean(), paid.ToString());
        return player;
    }

    private static async Task ScoreAsync(TestBackend backend, PlayerSession player, int score)
    {
        // The answer is not checked, so a refused score would show only in a later assertion. The
        // clock moves one second afterwards, which gives successive scores different times: two
        // scores of 300 land at 12:00:00 and 12:00:01, and the tie rule has an earlier one to
        // choose.
        await backend.Api.CloudAsync(player, "UpdateHighScore", new { amount = score });
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// The job is fetched from the running server on each call, so this also works after a restart.
    /// </summary>
    private static Task<IReadOnlyList<TournamentPrize>> SettleAsync(TestBackend backend) =>
        backend.Service<TournamentPrizeJob>().SettleDueAsync(CancellationToken.None);

    /// <summary>
    /// Filters by reason, so other entries in the same currency cannot upset a check for a single
    /// prize row.
    /// </summary>
    private static async Task<List<LedgerEntry>> PrizeRowsAsync(IBackendStore store, string player) =>
        (await store.LedgerAsync(player, Currency.Sats)).Where(e => e.Reason == "tournamentPrize").ToList();

    [Fact]
    public async Task The_best_enrolled_score_of_a_closed_day_is_paid_once_ties_going_to_the_earlier_score_even_across_a_restart()
    {
        await using var backend = await TestBackend.StartAsync(Manual);
        var first = await EnrolledAsync(backend, "device-A");
        var tied = await EnrolledAsync(backend, "device-B");
        var lower = await EnrolledAsync(backend, "device-C");
        // Logs in without enrolling. The 900 scored below is the highest number of the day and
        // must still win nothing.
        var stranger = await backend.Api.LoginAsync("device-D");
        await ScoreAsync(backend, first, 300);
        await ScoreAsync(backend, tied, 300);
        await ScoreAsync(backend, lower, 200);
        await ScoreAsync(backend, stranger, 900);
        // Taken from Start and not from the clock, which will have moved on by the time the prize
        // is checked.
        var day = StatisticPeriods.Version(ResetPeriod.Day, TestBackend.Start);

        // Four settling attempts follow the day through its states: still open at 12:00:04, closed
        // for 10 seconds but within the settle delay, closed for a minute and due, then already
        // paid. The fifth, after the restart, shows that the record of payment lies in the stored
        // data and not in the job's memory.
        var open = await SettleAsync(backend);
        backend.Clock.Set(NextDay + TimeSpan.FromSeconds(10));
        var inSettleDelay = await SettleAsync(backend);
        backend.Clock.Set(NextDay + TimeSpan.FromMinutes(1));
        var settled = await SettleAsync(backend);
        var again = await SettleAsync(backend);
        await backend.RestartAsync();
        var afterRestart = await SettleAsync(backend);

        Assert.Empty(open);
        Assert.Empty(inSettleDelay);
        var prize = Assert.Single(settled);
        Assert.Equal(("Daily", day, first.PlayFabId, 1_000L), (prize.Statistic, prize.Version, prize.PlayerId, prize.AmountSats));
        Assert.Empty(again);
        Assert.Empty(afterRestart);
        Assert.Single(await backend.Store.TournamentPrizesAsync("Daily"));
        var row = Assert.Single(await PrizeRowsAsync(backend.Store, first.PlayFabId));
        // The ledger reference joins statistic and period version, which ties the payment to one
        // closed day. Delta and balance are equal because this is the player's first credit in the
        // currency.
        Assert.Equal((1_000L, 1_000L, $"Daily#{day}"), (row.Delta, row.BalanceAfter, row.Reference));
        Assert.Equal(1_000m, await backend.Api.BalanceAsync(first, "BTC"));
        foreach (var other in new[] { tied, lower, stranger }) Assert.Equal(0m, await backend.Api.BalanceAsync(other, "BTC"));
    }

    [Fact]
    public async Task Every_period_closed_while_the_server_was_down_is_settled_and_one_without_scores_pays_nobody()
    {
        await using var backend = await TestBackend.StartAsync(Manual);
        var player = await EnrolledAsync(backend, "device-A");
        await ScoreAsync(backend, player, 100);
        backend.Clock.Set(NextDay + TimeSpan.FromHours(1));
        // This player enrols on 4 January and never scores, so that day has an entrant but no
        // winner.
        await EnrolledAsync(backend, "device-B");
        backend.Clock.Set(NextDay + TimeSpan.FromDays(1) + TimeSpan.FromHours(1));
        var again = await backend.Api.CloudAsync(player, "subtractOrvelForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "Daily" });
        Assert.False(again.GetProperty("success").GetBoolean()); // 10 tokens were all it had
        await backend.Api.CloudAsync(player, "UpdateHighScore", new { amount = 50 }); // not enrolled today: counts nowhere

        // Midnight on 9 January, with no settling since the start, so one call has to catch up on
        // several days.
        backend.Clock.Set(NextDay + TimeSpan.FromDays(5));
        var settled = await SettleAsync(backend);

        var day = StatisticPeriods.Version(ResetPeriod.Day, TestBackend.Start);
        // The 3rd pays the only scorer. The 4th is still recorded, with no player and 0 sats. The
        // 5th to the 7th had no entrants and give no entry at all.
        Assert.Equal([(day, player.PlayFabId, 1_000L), (day + 1, null, 0L)], settled.Select(p => (p.Version, p.PlayerId, p.AmountSats)));
        Assert.Equal(1_000m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task The_weekly_prize_goes_to_the_best_enrolled_player_not_to_the_main_board_s_leader()
    {
        await using var backend = await TestBackend.StartAsync(Manual);
        var enrolled = await EnrolledAsync(backend, "device-A", "PlayerScore");
        var leader = await backend.Api.LoginAsync("device-B");
        await ScoreAsync(backend, enrolled, 300);
        // Posting the statistic directly puts 900 on the main board without an enrolment. The
        // status is checked because, if the post failed, nobody would be ahead of the enrolled
        // player and the test would prove nothing.
        var posted = await backend.Api.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "PlayerScore", Value = 900 } } }, leader.Ticket);
        Assert.Equal(System.Net.HttpStatusCode.OK, posted.Status);

        backend.Clock.Set(new DateTimeOffset(2024, 1, 8, 0, 5, 0, TimeSpan.Zero)); // the Monday after
        var settled = await SettleAsync(backend);

        Assert.Contains(settled, p => p is { Statistic: "PlayerScore", AmountSats: 17_000 } && p.PlayerId == enrolled.PlayFabId);
        // Daily prizes are counted from the settled list, so the sum holds whether or not the same
        // score also won a day: 17,000 with none, 18,000 with one.
        Assert.Equal(17_000m + 1_000m * settled.Count(p => p.Statistic == "Daily" && p.PlayerId == enrolled.PlayFabId),
            await backend.Api.BalanceAsync(enrolled, "BTC"));
        Assert.Equal(0m, await backend.Api.BalanceAsync(leader, "BTC"));
    }

    [Fact]
    public async Task The_running_server_pays_a_period_soon_after_its_reset_by_itself()
    {
        // Manual is not used here, so the server's job stays on. ManualClock overrides only the
        // current time, and its timers still run in real time, so polling goes on while the clock
        // stands still. With no settle delay, setting the clock to exactly midnight is enough to
        // make the day due.
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.PrizeJob.PollInterval = TimeSpan.FromMilliseconds(20);
            o.PrizeJob.SettleDelay = TimeSpan.Zero;
        });
        var player = await EnrolledAsync(backend, "device-A");
        await ScoreAsync(backend, player, 10);

        backend.Clock.Set(NextDay);
        // The job runs on its own timer; the test only watches for its effect, within a bound.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while ((await backend.Store.TournamentPrizesAsync("Daily")).Count == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);

        Assert.Equal(player.PlayFabId, Assert.Single(await backend.Store.TournamentPrizesAsync("Daily")).PlayerId);
        // Read once, without waiting again, so the credit must be visible as soon as the prize
        // record is.
        Assert.Equal(1_000m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Theory, MemberData(nameof(StoreFactory.Kinds), MemberType = typeof(StoreFactory))]
    public async Task Instances_racing_on_one_database_pay_each_period_exactly_once(string kind)
    {
        await using var factory = await StoreFactory.CreateAsync(kind);
        // Three stores on one database stand for three server instances. The factory disposes the
        // extra ones.
        var stores = new IBackendStore[] { factory.Store, await factory.OpenAnotherAsync(), await factory.OpenAnotherAsync() };
        var clock = new ManualClock(TestBackend.Start);
        var options = new BackendOptions { PrizeJob = { SettleDelay = TimeSpan.Zero } };
        var store = factory.Store;
        var winners = new List<string>();
        const int days = 4;
        for (var d = 0; d < days; d++)
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var version = StatisticPeriods.Version(ResetPeriod.Day, clock.GetUtcNow());
            // The "b" player wins each day: 70 against 40 on the first, 67 against 43 on the last.
            foreach (var (device, score) in new[] { ($"a{d}", 40 + d), ($"b{d}", 70 - d) })
            {
                var id = (await store.LoginAsync(device, true, Secrets.NewPlayerId(), Secrets.Hash(device), now, now + 1000))!.Player.Id;
                Assert.True((await store.CreditRewardAsync(id, Currency.Tokens, 1_000, "seed", 0, 1, now)).Applied);
                Assert.True((await store.EnrollAsync(id, "Daily", version, 1_000, now)).Applied);
                // The write counts for enrolled players only, so it has to come after EnrollAsync
                // for the same version.
                await store.UpdateStatisticsAsync(id, [new StatisticWrite("Daily", version, score, Aggregation.Max, EnrolledOnly: true)], options.MaxScore, now);
                if (device[0] == 'b') winners.Add(id);
            }
            // Also runs after the last pass, which leaves the clock at noon on 7 January with all
            // four days closed.
            clock.Advance(TimeSpan.FromDays(1));
        }
        var jobs = stores.Select(s => new TournamentPrizeJob(s, Options.Create(options), new ServerClock(clock), clock,
            NullLogger<TournamentPrizeJob>.Instance)).ToList();

        // Three jobs with four calls each make twelve concurrent attempts. Task.Run puts them on
        // pool threads, so no call has to wait for an earlier one to reach its first await.
        var rounds = await Task.WhenAll(jobs.SelectMany(job => Enumerable.Range(0, 4).Select(_ => Task.Run(() => job.SettleDueAsync(CancellationToken.None)))));

        // A period may appear only in the result of the call that paid it, so the twelve lists
        // together hold four entries. The stored prizes and each winner's ledger are then checked
        // too, since a double credit might not show in the returned lists.
        Assert.Equal(days, rounds.Sum(r => r.Count));
        Assert.Equal(days, (await store.TournamentPrizesAsync("Daily")).Count);
        foreach (var winner in winners)
        {
            Assert.Equal(1_000L, Assert.Single(await PrizeRowsAsync(store, winner)).Delta);
            Assert.Equal(1_000, await store.GetBalanceAsync(winner, Currency.Sats));
        }
    }
}
