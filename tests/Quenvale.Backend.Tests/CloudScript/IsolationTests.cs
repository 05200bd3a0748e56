/*
 * Gives Ann 90 sats and a linked wallet account, then lets Bob call with his own ticket while
 * naming her id in the arguments. Bob's answers must describe his own empty, unlinked account, and
 * Ann's balance must stay as it was.
 */
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

public sealed class IsolationTests
{
    [Fact]
    public async Task A_player_reads_and_changes_only_their_own_balances_links_and_inventory()
    {
        await using var backend = await TestBackend.StartAsync();
        var api = backend.Api;
        var ann = await api.LoginAsync("device-A");
        var bob = await api.LoginAsync("device-B");
        await api.GrantSatsAsync(ann, 90);
        await api.LinkZbdAsync(ann, "ann");

        // Bob names Ann's id wherever an argument could carry one; every call acts on Bob.
        var bobWithdraw = await api.CloudAsync(bob, "withdraw", new { amount = 10, PlayFabId = ann.PlayFabId });
        await api.CloudAsync(bob, "subtractPoint", new { amount = 10, playerId = ann.PlayFabId });
        var bobPoints = await api.CloudAsync(bob, "getPoints", new { PlayFabId = ann.PlayFabId });
        var bobInventory = await api.PostAsync("GetUserInventory", new { PlayFabId = ann.PlayFabId }, bob.Ticket);

        // Ann is linked and has the funds, so this answer shows that the withdrawal looked at
        // Bob's missing link.
        Assert.Equal("please login with ZEBEDEE", bobWithdraw.GetProperty("data").GetString());
        Assert.Equal("0", bobPoints.GetProperty("data").GetString());
        Assert.Equal(0, bobInventory.Data.GetProperty("VirtualCurrency").GetProperty("PT").GetInt32());
        // Neither Bob's withdrawal nor his subtraction of 10 has reached her 90 sats.
        Assert.Equal(90m, await api.BalanceAsync(ann, "BTC"));
    }
}
