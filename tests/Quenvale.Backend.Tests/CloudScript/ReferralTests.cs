/*
 * Covers redeeming another player's PlayFabId as a referral code: the badge and sats for the
 * redeemer, the reward for the code's owner, and the limits on both sides. A player can redeem
 * only one code, while a code can be redeemed by several players up to a daily number. Each test
 * starts its own backend and compares the answers with the balances or inventory left behind.
 */
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class ReferralTests
{
    [Fact]
    public async Task A_friends_code_grants_the_badge_and_the_reward_once()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Referral.ReferrerRewardSats = 5);
        var api = backend.Api;
        var friend = await api.LoginAsync("device-friend");
        var player = await api.LoginAsync("device-new");
        var another = await api.LoginAsync("device-other");

        // The leading space and lower-case letters must not matter, as they would in a code typed
        // or pasted by hand.
        var redeemed = await api.CloudAsync(player, "RedeemReferral", new { referralCode = " " + friend.PlayFabId.ToLowerInvariant() });
        // A different friend's code is used, so the refusal shows a limit on the player and not
        // just on the pair of player and code.
        var again = await api.CloudAsync(player, "RedeemReferral", new { referralCode = another.PlayFabId });
        var inventory = await api.PostAsync("GetUserInventory", "{}", player.Ticket);

        Assert.Equal(("RedeemReferral", true), (redeemed.GetProperty("type").GetString(), redeemed.GetProperty("success").GetBoolean()));
        Assert.False(string.IsNullOrEmpty(redeemed.GetProperty("errorDetails").GetString()));
        Assert.Equal("referralBadge", redeemed.GetProperty("MyArray")[0].GetProperty("ItemId").GetString());
        Assert.False(again.GetProperty("success").GetBoolean());
        // A refusal gives the same text in both fields, so a reader of either one gets the reason.
        Assert.Equal(again.GetProperty("data").GetString(), again.GetProperty("errorDetails").GetString());
        var items = inventory.Data.GetProperty("Inventory");
        Assert.Equal(1, items.GetArrayLength());
        Assert.Equal("referralBadge", items[0].GetProperty("ItemId").GetString());
        // The redeemer holds 50 from one redemption. The code's owner gets the configured 5, and
        // the owner of the refused code gets nothing.
        Assert.Equal(50, inventory.Data.GetProperty("VirtualCurrency").GetProperty("PT").GetInt32());
        Assert.Equal(5m, await api.BalanceAsync(friend, "BTC"));
        Assert.Equal(0m, await api.BalanceAsync(another, "BTC"));
    }

    [Fact]
    public async Task Own_unknown_and_empty_codes_are_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var player = await backend.Api.LoginAsync("device-A");
        // The codes are the player's own, a well-formed but unknown one, an empty one, and one
        // with SQL in it that must be treated as plain text.
        foreach (var code in new[] { player.PlayFabId, "0123456789ABCDEF", "", "x'; DELETE FROM players; --" })
        {
            var answer = await backend.Api.CloudAsync(player, "RedeemReferral", new { referralCode = code });
            Assert.False(answer.GetProperty("success").GetBoolean());
            // MyArray must be present and empty even on refusal, as enumerating a missing or null
            // value would throw.
            Assert.Empty(answer.GetProperty("MyArray").EnumerateArray());
        }
        Assert.Equal(0m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task Concurrent_redemptions_by_one_player_grant_one_reward()
    {
        await using var backend = await TestBackend.StartAsync();
        // Eight different codes are raced, so a guard against reusing the same code would not be
        // enough to stop a second reward.
        var friends = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => backend.Api.LoginAsync($"friend-{i}")));
        var player = await backend.Api.LoginAsync("device-new");
        var answers = await Task.WhenAll(friends.Select(f => backend.Api.CloudAsync(player, "RedeemReferral", new { referralCode = f.PlayFabId })));
        Assert.Equal(1, answers.Count(a => a.GetProperty("success").GetBoolean()));
        Assert.Equal(50m, await backend.Api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task A_code_stops_paying_after_the_days_number_of_redemptions_and_pays_again_the_next_day()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Referral.MaxRedemptionsPerCodePerDay = 2);
        var friend = await backend.Api.LoginAsync("device-friend");
        // Each player can redeem only once, so three are spent against the cap of 2 and the fourth
        // is kept for the next day.
        var farm = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => backend.Api.LoginAsync($"fresh-{i}")));

        var today = await Task.WhenAll(farm.Take(3).Select(p => backend.Api.CloudAsync(p, "RedeemReferral", new { referralCode = friend.PlayFabId })));
        backend.Clock.Advance(TimeSpan.FromHours(13)); // past midnight, within the session's life
        var tomorrow = await backend.Api.CloudAsync(farm[3], "RedeemReferral", new { referralCode = friend.PlayFabId });

        Assert.Equal(2, today.Count(a => a.GetProperty("success").GetBoolean()));
        // Single throws unless exactly one call was refused, whichever of the three racing calls
        // that was.
        Assert.Contains("too often today", today.Single(a => !a.GetProperty("success").GetBoolean()).GetProperty("errorDetails").GetString());
        Assert.True(tomorrow.GetProperty("success").GetBoolean());
    }
}
