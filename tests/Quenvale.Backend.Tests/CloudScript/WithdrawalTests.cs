using Microsoft.Extensions.DependencyInjection;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class WithdrawalTests
{
    private static Action<Configuration.BackendOptions> GenerousRewards => o => o.Rewards["addPoint"] = new() { Symbol = "BTC", MaxAmount = 100_000, MaxClaimsPerDay = 1000 };

    [Fact]
    public async Task Without_a_zbd_link_a_withdrawal_asks_for_the_zbd_login()
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.GrantSatsAsync(player, 150);
        var answer = await backend.Api.CloudAsync(player, "withdraw", new { amount = 150 });
        Assert.Equal(("withdraw", false, "please login with ZEBEDEE"),
            (answer.GetProperty("type").GetString(), answer.GetProperty("success").GetBoolean(), answer.GetProperty("data").GetString()));
        Assert.Equal(150m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task A_withdrawal_pays_out_to_the_linked_account_and_counts_against_the_day()
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        await api.LinkZbdAsync(player, "satoshi");
        await api.GrantSatsAsync(player, 150);

        var paid = await api.CloudAsync(player, "withdraw", new { amount = 120 });
        var overAllowance = await api.CloudAsync(player, "withdraw", new { amount = 81 });
        var rest = await api.CloudAsync(player, "withdraw", new { amount = 30 });
        var dayCheck = await api.CloudAsync(player, "hasDayPassed");
        var redeemed = await api.CloudAsync(player, "getsatRedeemed");

        Assert.Equal(("withdraw", true), (paid.GetProperty("type").GetString(), paid.GetProperty("success").GetBoolean()));
        Assert.False(overAllowance.GetProperty("success").GetBoolean());
        Assert.True(rest.GetProperty("success").GetBoolean());
        Assert.Equal(("hasDayPassed", false), (dayCheck.GetProperty("type").GetString(), dayCheck.GetProperty("success").GetBoolean()));
        Assert.Equal("150", redeemed.GetProperty("data").GetString());
        Assert.Equal(0m, await api.BalanceAsync(player, "BTC"));
        var payouts = await backend.Store.PayoutsAsync(player.PlayFabId);
        Assert.Equal([("satoshi", 120L), ("satoshi", 30L)], payouts.Select(p => (p.Gamertag, p.AmountSats)));
        Assert.All(payouts, p => Assert.Equal("paid", p.Status));
    }

    [Fact]
    public async Task The_allowance_starts_again_on_the_next_utc_day_and_cannot_be_reset_by_the_client()
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        await api.LinkZbdAsync(player);
        await api.GrantSatsAsync(player, 500);
        Assert.True((await api.CloudAsync(player, "withdraw", new { amount = 200 })).GetProperty("success").GetBoolean());

        var reset = await api.CloudAsync(player, "setsatRedeemed");
        var full = await api.CloudAsync(player, "withdraw", new { amount = 0 });
        var blocked = await api.CloudAsync(player, "withdraw", new { amount = 1 });
        Assert.Equal("200", reset.GetProperty("data").GetString());
        Assert.Equal(("hasDayPassed", false), (full.GetProperty("type").GetString(), full.GetProperty("success").GetBoolean()));
        Assert.False(blocked.GetProperty("success").GetBoolean());

        backend.Clock.Set(new DateTimeOffset(2024, 1, 4, 0, 0, 0, TimeSpan.Zero));
        var newDay = await api.CloudAsync(player, "withdraw", new { amount = 0 });
        Assert.Equal(("hasDayPassed", true), (newDay.GetProperty("type").GetString(), newDay.GetProperty("success").GetBoolean()));
        Assert.True((await api.CloudAsync(player, "hasDayPassed")).GetProperty("success").GetBoolean());
        Assert.Equal(0, (await api.LoginAsync("device-A")).Login.GetProperty("InfoResultPayload").GetProperty("UserVirtualCurrency").GetProperty("SR").GetInt32());
        Assert.True((await api.CloudAsync(player, "withdraw", new { amount = 200 })).GetProperty("success").GetBoolean());
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(201)]
    public async Task Withdrawals_outside_the_allowance_change_nothing(int amount)
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.LinkZbdAsync(player);
        await backend.Api.GrantSatsAsync(player, 500);
        var answer = await backend.Api.CloudAsync(player, "withdraw", new { amount });
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Equal(500m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task Sixty_four_concurrent_withdrawals_never_exceed_the_allowance()
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.LinkZbdAsync(player);
        await backend.Api.GrantSatsAsync(player, 1000);

        var answers = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ =>
            backend.Api.CloudAsync(player, "withdraw", new { amount = 15 })));

        Assert.Equal(13, answers.Count(a => a.GetProperty("success").GetBoolean())); // 13 × 15 = 195 ≤ 200 < 14 × 15
        Assert.Equal(1000m - 195m, await backend.Api.BalanceAsync(player, "BTC"));
        Assert.Equal(195, await backend.Store.RedeemedOnDayAsync(player.PlayFabId, (long)(TestBackend.Start - DateTimeOffset.UnixEpoch).TotalDays));
        Assert.Equal(195, (await backend.Store.PayoutsAsync(player.PlayFabId)).Sum(p => p.AmountSats));
        var ledger = await backend.Store.LedgerAsync(player.PlayFabId, Currency.Sats);
        Assert.Equal(1000 - 195, ledger.Sum(e => e.Delta));
    }

    [Fact]
    public async Task A_withdrawal_beyond_the_balance_is_refused()
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.LinkZbdAsync(player);
        await backend.Api.GrantSatsAsync(player, 40);
        var answer = await backend.Api.CloudAsync(player, "withdraw", new { amount = 41 });
        Assert.False(answer.GetProperty("success").GetBoolean());
        Assert.Contains("40", answer.GetProperty("data").GetString());
        Assert.Equal("0", (await backend.Api.CloudAsync(player, "getsatRedeemed")).GetProperty("data").GetString());
    }

    private sealed class ScriptedPayouts(Func<Linking.PayoutOrder, CancellationToken, Task<Linking.PayoutAnswer>> answer) : Linking.IPayoutService
    {
        public int Calls;

        public Task<Linking.PayoutAnswer> SendAsync(Linking.PayoutOrder order, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Calls);
            return answer(order, cancellationToken);
        }
    }

    public static TheoryData<string> PayoutFaults => ["refused", "timeout", "broken"];

    [Theory, MemberData(nameof(PayoutFaults))]
    public async Task A_payout_the_service_refuses_is_refunded_and_one_it_leaves_unanswered_stays_pending(string fault)
    {
        var payouts = new ScriptedPayouts(fault switch
        {
            "refused" => (_, _) => Task.FromResult(new Linking.PayoutAnswer(Linking.PayoutOutcome.Failed, "no route to the wallet")),
            "timeout" => async (_, token) => { await Task.Delay(Timeout.Infinite, token); return Linking.PayoutAnswer.Paid; },
            _ => (_, _) => Task.FromException<Linking.PayoutAnswer>(new HttpRequestException("connection reset")),
        });
        await using var backend = await TestBackend.StartAsync(o =>
        {
            GenerousRewards(o);
            o.Withdrawals.PayoutTimeout = TimeSpan.FromMilliseconds(200);
        }, services: s => s.AddSingleton<Linking.IPayoutService>(payouts));
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        await api.LinkZbdAsync(player, "satoshi");
        await api.GrantSatsAsync(player, 150);

        var answer = await api.CloudAsync(player, "withdraw", new { amount = 120 });

        var row = Assert.Single(await backend.Store.PayoutsAsync(player.PlayFabId));
        var ledger = await backend.Store.LedgerAsync(player.PlayFabId, Currency.Sats);
        Assert.Equal(1, payouts.Calls);
        if (fault == "refused")
        {
            Assert.False(answer.GetProperty("success").GetBoolean());
            Assert.Contains("back in your balance", answer.GetProperty("data").GetString());
            Assert.Equal(("failed", "no route to the wallet"), (row.Status, row.Problem));
            Assert.Equal(150m, await api.BalanceAsync(player, "BTC"));
            Assert.Single(ledger, e => e.Reason == "payout-refund" && e.Delta == 120);
            Assert.Equal("0", (await api.CloudAsync(player, "getsatRedeemed")).GetProperty("data").GetString());
        }
        else
        {
            // It may have been paid: the sats stay withdrawn and nothing is sent again.
            Assert.True(answer.GetProperty("success").GetBoolean());
            Assert.Equal("pending", row.Status);
            Assert.Equal(30m, await api.BalanceAsync(player, "BTC"));
            Assert.DoesNotContain(ledger, e => e.Reason == "payout-refund");
            Assert.Equal("120", (await api.CloudAsync(player, "getsatRedeemed")).GetProperty("data").GetString());
        }
        Assert.Equal(await api.BalanceAsync(player, "BTC"), ledger.Sum(e => e.Delta));
    }

    [Fact]
    public async Task A_zbd_account_linked_to_the_most_game_accounts_refuses_one_more()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Zbd.MaxGameAccountsPerZbdAccount = 2);
        var api = backend.Api;
        var first = await api.LinkZbdAsync(await api.LoginAsync("device-A"), "family");
        var second = await api.LinkZbdAsync(await api.LoginAsync("device-B"), "family");
        var third = await api.LinkZbdAsync(await api.LoginAsync("device-C"), "Family");

        Assert.True(first.GetProperty("success").GetBoolean());
        Assert.True(second.GetProperty("success").GetBoolean());
        Assert.False(third.GetProperty("success").GetBoolean());
        Assert.Contains("already linked to 2 game accounts", third.GetProperty("message").GetString());
        Assert.Equal("please login with ZEBEDEE",
            (await api.CloudAsync(await api.LoginAsync("device-C"), "withdraw", new { amount = 1 })).GetProperty("data").GetString());
    }

    [Fact]
    public async Task Game_accounts_sharing_a_zbd_account_see_and_share_its_allowance()
    {
        await using var backend = await TestBackend.StartAsync(GenerousRewards);
        var api = backend.Api;
        var ann = await api.LoginAsync("device-A");
        var bob = await api.LoginAsync("device-B");
        foreach (var p in new[] { ann, bob })
        {
            await api.LinkZbdAsync(p, "household");
            await api.GrantSatsAsync(p, 300);
        }

        Assert.True((await api.CloudAsync(ann, "withdraw", new { amount = 150 })).GetProperty("success").GetBoolean());
        var bobTooMuch = await api.CloudAsync(bob, "withdraw", new { amount = 51 });
        var bobRest = await api.CloudAsync(bob, "withdraw", new { amount = 50 });

        Assert.False(bobTooMuch.GetProperty("success").GetBoolean());
        Assert.Contains("Only 50 of today's 200 sats", bobTooMuch.GetProperty("data").GetString());
        Assert.True(bobRest.GetProperty("success").GetBoolean());
        Assert.Equal("200", (await api.CloudAsync(bob, "getsatRedeemed")).GetProperty("data").GetString());
        Assert.Equal(200, (await api.LoginAsync("device-B")).Login.GetProperty("InfoResultPayload").GetProperty("UserVirtualCurrency").GetProperty("SR").GetInt32());
    }
}
