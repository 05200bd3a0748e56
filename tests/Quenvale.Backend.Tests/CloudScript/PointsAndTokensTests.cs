/*
 * Exercises the cloud functions that credit and debit a player's sats and OVL tokens, including
 * the limits on rewards, withdrawals and follow links. Each test starts its own backend, logs
 * players in, calls functions by name and then checks both the answer and the stored balance,
 * because a refusal must also leave the balance alone. Daily limits are tested by moving the
 * backend's clock, and races by starting many calls at once. A refusal arrives as an answer with
 * success set to false, not as an exception.
 */
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class PointsAndTokensTests
{
    [Fact]
    public async Task Points_functions_answer_the_fields_the_game_reads()
    {
        await using var backend = await TestBackend.StartAsync();
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");

        // The points answer below follows from these two calls, 30 - 12 = 18, and comes back as a
        // string and not as a number.
        var added = await api.CloudAsync(player, "addPoint", new { amount = 30 });
        var subtracted = await api.CloudAsync(player, "subtractPoint", new { amount = 12 });
        var points = await api.CloudAsync(player, "getPoints");
        var redeemed = await api.CloudAsync(player, "getsatRedeemed");
        var highScore = await api.CloudAsync(player, "UpdateHighScore", new { amount = 1200 });

        Assert.True(added.GetProperty("success").GetBoolean());
        Assert.True(subtracted.GetProperty("success").GetBoolean());
        Assert.Equal(("getPoints", true, "18"), (points.GetProperty("type").GetString(), points.GetProperty("success").GetBoolean(), points.GetProperty("data").GetString()));
        Assert.Equal(("getsatRedeemed", "0"), (redeemed.GetProperty("type").GetString(), redeemed.GetProperty("data").GetString()));
        Assert.True(highScore.GetProperty("success").GetBoolean());
    }

    [Fact]
    public async Task Token_functions_keep_exact_decimals_and_answer_numbers()
    {
        await using var backend = await TestBackend.StartAsync();
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");

        var created = await api.CloudAsync(player, "createUser");
        // A repeated call succeeds as well, but must return different data from the first.
        var createdAgain = await api.CloudAsync(player, "createUser");
        // The tokens are claimed one at a time because a single win of 2 is refused by the reward
        // rule.
        for (var i = 0; i < 3; i++) await api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        var withdrawn = await api.CloudAsync(player, "withdrawOrvel", new
        {
            address = "0x52908400098527886E0F7030069857D2E4169EE7", amountInOrvel = 1.1, symbol = "ORVEL", market = "ethereum", timestamp = 1704283200,
        });
        // Three tokens less 1.1 leaves 1.9. Unlike getPoints, this function answers with a JSON
        // number, and reading it as a decimal would expose any rounding residue.
        var orvel = await api.CloudAsync(player, "getOrvel");

        Assert.Equal(("createUser", true), (created.GetProperty("type").GetString(), created.GetProperty("success").GetBoolean()));
        Assert.True(createdAgain.GetProperty("success").GetBoolean());
        Assert.NotEqual(created.GetProperty("data").GetString(), createdAgain.GetProperty("data").GetString());
        // The whole answer is passed as the failure message, so a refusal shows its reason in the
        // test output.
        Assert.True(withdrawn.GetProperty("success").GetBoolean(), withdrawn.ToString());
        Assert.Equal(("getOrvel", true, 1.9m), (orvel.GetProperty("type").GetString(), orvel.GetProperty("success").GetBoolean(), orvel.GetProperty("data").GetDecimal()));
        Assert.Equal(1.9m, await api.BalanceAsync(player, "OVL"));
    }

    /// <summary>
    /// Each row spoils one argument of a withdrawal: three decimals, a negative amount, more than
    /// the balance of 2, a malformed address, a trailing line break, a wrong symbol and a wrong
    /// market. The line break has its own row because in .NET a pattern ending in $ also matches
    /// just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7", 1.005, "ORVEL", "ethereum")]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7", -1, "ORVEL", "ethereum")]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7", 3, "ORVEL", "ethereum")]
    [InlineData("not-an-address", 1, "ORVEL", "ethereum")]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7\n", 1, "ORVEL", "ethereum")]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7", 1, "BTC", "ethereum")]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7", 1, "ORVEL", "bitcoin")]
    public async Task Token_withdrawals_out_of_bounds_are_refused_and_change_nothing(string address, double amount, string symbol, string market)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });
        await backend.Api.CloudAsync(player, "UpdateBalance", new { amount = 1, type = "win", symbol = "OVL" });

        var answer = await backend.Api.CloudAsync(player, "withdrawOrvel", new { address, amountInOrvel = amount, symbol, market, timestamp = 0 });

        Assert.Equal(("withdrawOrvel", false), (answer.GetProperty("type").GetString(), answer.GetProperty("success").GetBoolean()));
        // The refusal must carry some text in its data field, though the wording is left open.
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("data").GetString()));
        // The two tokens claimed above are still there, so no part of the amount was taken before
        // the refusal.
        Assert.Equal(2m, await backend.Api.BalanceAsync(player, "OVL"));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 1 and 2 for a win, 100 and 101 for addPoint. The
    /// others cover zero and negative amounts, types that are refused for sats, and symbols that do
    /// not fit the type.
    /// </summary>
    [Theory]
    [InlineData(1, "win", "OVL", true)]
    [InlineData(2, "win", "OVL", false)]
    [InlineData(1, "win", "BTC", false)]
    [InlineData(100, "addPoint", "BTC", true)]
    [InlineData(101, "addPoint", "BTC", false)]
    [InlineData(0, "addPoint", "BTC", false)]
    [InlineData(-10, "addPoint", "BTC", false)]
    [InlineData(5, "Spinner", "BTC", false)]
    [InlineData(5, "jackpot", "BTC", false)]
    [InlineData(5, "addPoint", "DOGE", false)]
    public async Task Reward_credits_are_bounded_by_their_rule(int amount, string type, string symbol, bool accepted)
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var answer = await backend.Api.CloudAsync(player, "UpdateBalance", new { amount, type, symbol });

        Assert.Equal(("UpdateBalance", accepted), (answer.GetProperty("type").GetString(), answer.GetProperty("success").GetBoolean()));
        // An accepted claim must credit exactly the amount asked for, and a refused one nothing.
        // The DOGE row is checked against the sats balance, where a wrongly mapped symbol would
        // show up.
        Assert.Equal(accepted ? amount : 0, await backend.Api.BalanceAsync(player, symbol == "OVL" ? "OVL" : "BTC"));
    }

    [Fact]
    public async Task Reward_claims_are_limited_per_player_per_utc_day()
    {
        // A cap of 2 lets the third claim of the day show the limit.
        await using var backend = await TestBackend.StartAsync(o => o.Rewards["addPoint"].MaxClaimsPerDay = 2);
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        var other = await api.LoginAsync("device-B");
        async Task<bool> Spin(PlayerSession who) =>
            (await api.CloudAsync(who, "UpdateBalance", new { amount = 50, type = "addPoint", symbol = "BTC" })).GetProperty("success").GetBoolean();

        // The awaits in the initialiser run one after the other, so the third result belongs to
        // the claim over the cap.
        var spins = new List<bool> { await Spin(player), await Spin(player), await Spin(player) };
        Assert.Equal([true, true, false], spins);
        // Another player can still claim after the first is exhausted, so the count is not shared
        // between players.
        Assert.True(await Spin(other));
        // The clock is set to exactly midnight UTC, the first instant of the new day, to test the
        // boundary itself.
        backend.Clock.Set(new DateTimeOffset(2024, 1, 4, 0, 0, 0, TimeSpan.Zero));
        Assert.True(await Spin(player));
        // Three accepted claims of 50 make 150, so the refused one credited nothing.
        Assert.Equal(150m, await api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task Concurrent_reward_claims_never_exceed_the_daily_number()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Rewards["addPoint"].MaxClaimsPerDay = 5);
        var player = await backend.Api.LoginAsync("device-A");
        // All 32 claims are started before any is awaited. If the count were read and then written
        // in separate unguarded steps, several claims could see the same free place and more than
        // 5 would pass.
        var answers = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ =>
            backend.Api.CloudAsync(player, "UpdateBalance", new { amount = 10, type = "addPoint", symbol = "BTC" })));
        Assert.Equal(5, answers.Count(a => a.GetProperty("success").GetBoolean()));
        // The balance must agree with the answers: 5 claims of 10 make 50.
        Assert.Equal(50m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task The_sats_balance_never_goes_below_zero()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        await backend.Api.GrantSatsAsync(player, 30);

        // From 30 sats only four subtractions of 7 fit, taking 28, since a fifth would need 35.
        // This holds whatever order the 20 calls are served in.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            backend.Api.CloudAsync(player, "subtractPoint", new { amount = 7 })));
        // With 2 sats left, a request for 3 must be refused whole and not reduced to what remains.
        var tooMuch = await backend.Api.CloudAsync(player, "subtractPoint", new { amount = 3 });

        Assert.Equal(4, answers.Count(a => a.GetProperty("success").GetBoolean()));
        Assert.False(tooMuch.GetProperty("success").GetBoolean());
        Assert.Equal(2m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task addOrvel_credits_token_rewards_but_never_takes_fees()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        var credit = await backend.Api.CloudAsync(player, "addOrvel", new { score = 1, type = "win", timestamp = 1704283200, isTournamentFee = false });
        // This differs from the credit above only in the fee flag, so the flag alone must cause
        // the refusal.
        var fee = await backend.Api.CloudAsync(player, "addOrvel", new { score = 1, type = "win", timestamp = 1704283200, isTournamentFee = true });
        // Spinner is not accepted as a type for token rewards, even with the score that works for
        // a win.
        var satsType = await backend.Api.CloudAsync(player, "addOrvel", new { score = 1, type = "Spinner", timestamp = 1704283200, isTournamentFee = false });

        Assert.True(credit.GetProperty("success").GetBoolean());
        Assert.False(fee.GetProperty("success").GetBoolean());
        Assert.False(satsType.GetProperty("success").GetBoolean());
        Assert.Equal(1m, await backend.Api.BalanceAsync(player, "OVL"));
    }

    [Fact]
    public async Task Each_configured_follow_link_pays_its_reward_once_per_player()
    {
        const string x = "https://x.com/QuenvaleGame", telegram = "https://t.me/QuenvaleGame";
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.FollowLinks.AddRange([new() { Link = x, RewardSats = 10 }, new() { Link = telegram, RewardSats = 25 }]);
            // The clock moves on three days below, and the longer ticket lifetime keeps the
            // players logged in, so a false result means a refused reward.
            o.SessionTicketLifetime = TimeSpan.FromDays(60);
        });
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        var other = await api.LoginAsync("device-B");
        async Task<bool> Follow(PlayerSession who, object parameter) =>
            (await api.CloudAsync(who, "UpdateBalance", parameter)).GetProperty("success").GetBoolean();

        var first = await Follow(player, new { amount = 10, type = "Follow", symbol = "BTC", link = x });
        var again = await Follow(player, new { amount = 10, type = "Follow", symbol = "BTC", link = x });
        // The link stays spent after three days, which sets it apart from the rewards that open
        // again each day.
        backend.Clock.Advance(TimeSpan.FromDays(3));
        var days = await Follow(player, new { amount = 10, type = "Follow", symbol = "BTC", link = x });
        // Eight simultaneous claims on the second, unused link must yield one payment. It also
        // shows that each link is counted separately for the same player.
        var raced = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Follow(player, new { amount = 25, type = "Follow", symbol = "BTC", link = telegram })));
        // In order: a link that is not configured, no link at all, an amount other than the
        // configured 10, and the wrong currency.
        var refused = new[]
        {
            await Follow(other, new { amount = 10, type = "Follow", symbol = "BTC", link = "https://example.com/other" }),
            await Follow(other, new { amount = 10, type = "Follow", symbol = "BTC" }),
            await Follow(other, new { amount = 11, type = "Follow", symbol = "BTC", link = x }),
            await Follow(other, new { amount = 10, type = "Follow", symbol = "OVL", link = x }),
        };
        // The valid claim still works after the refused ones, so a refusal does not use up the
        // link, and neither does the first player's claim.
        var otherFirst = await Follow(other, new { amount = 10, type = "Follow", symbol = "BTC", link = x });

        Assert.Equal((true, false, false, 1), (first, again, days, raced.Count(r => r)));
        Assert.All(refused, Assert.False);
        Assert.True(otherFirst);
        // One payment for each link gives 10 + 25 = 35.
        Assert.Equal(35m, await api.BalanceAsync(player, "BTC"));
        Assert.Equal(10m, await api.BalanceAsync(other, "BTC"));
    }
}
