using System.Net.Http.Json;
using System.Text.Json;
using Quenvale.Backend.CloudScript;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Storage;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.CloudScript;

/// <summary>The server draws every spin and pays only what it drew, once.</summary>
public sealed class WheelTests
{
    private static readonly WheelPiece[] AllMoney =
        [.. Enumerable.Range(0, 8).Select(i => new WheelPiece { Category = "Money", Amount = 10 * (i + 1), Chance = 12 * (i + 1) + 3 })];

    private static async Task<int> SpinAsync(ApiClient api, PlayerSession player)
    {
        var answer = await api.CloudAsync(player, "GetRewardIndex");
        Assert.True(answer.GetProperty("success").GetBoolean(), answer.ToString());
        return int.Parse(answer.GetProperty("data").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static Task<JsonElement> ClaimAsync(ApiClient api, PlayerSession player, int amount, string symbol = "BTC") =>
        api.CloudAsync(player, "UpdateBalance", new { amount, type = "Spinner", symbol });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Draws_follow_the_configured_chances(bool controlled)
    {
        // Chances 0, 0, 50, 100 …: r = 0 picks piece 0, 1..50 piece 2, 51..99 piece 3.
        var pieces = new[] { 0, 0, 50, 100, 100, 100, 100, 100 }.Select(c => new WheelPiece { Chance = c }).ToArray();
        var expected = controlled
            ? new[] { 0.01, 0, 0.50, 0.49, 0, 0, 0, 0 }
            : Enumerable.Repeat(1 / 8.0, 8).ToArray();
        var random = new Random(20261224);
        const int draws = 100_000;
        var counts = new int[8];
        for (var i = 0; i < draws; i++) counts[WheelDraw.Pick(pieces, controlled, random.Next)]++;

        var chiSquare = 0.0;
        var categories = 0;
        for (var i = 0; i < 8; i++)
        {
            if (expected[i] == 0)
            {
                Assert.Equal(0, counts[i]);
                continue;
            }
            var e = expected[i] * draws;
            chiSquare += (counts[i] - e) * (counts[i] - e) / e;
            categories++;
        }
        // The 0.1 % critical values of the chi-square distribution for 2 and 7 degrees of freedom.
        var critical = categories == 3 ? 13.82 : 24.32;
        Assert.True(chiSquare < critical, $"chi-square {chiSquare:F2} over {categories} categories: {string.Join(", ", counts)}");
    }

    [Fact]
    public async Task The_client_reads_the_pieces_and_the_spins_left()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Wheel.SpinsPerDay = 3);
        var player = await backend.Api.LoginAsync("device-A");
        var before = await backend.Api.CloudAsync(player, "GetWheel");
        await SpinAsync(backend.Api, player);
        var after = await backend.Api.CloudAsync(player, "GetWheel");

        var pieces = before.GetProperty("pieces").EnumerateArray().ToList();
        Assert.Equal(WheelOptions.DefaultPieces.Select(p => (p.Category, p.Amount, p.Chance)),
            pieces.Select(p => (p.GetProperty("category").GetString()!, p.GetProperty("amount").GetInt32(), p.GetProperty("chance").GetInt32())));
        Assert.True(before.GetProperty("controlled").GetBoolean());
        Assert.Equal((3, 2), (before.GetProperty("spinsLeft").GetInt32(), after.GetProperty("spinsLeft").GetInt32()));
    }

    [Fact]
    public async Task A_spin_pays_exactly_its_drawn_prize_once_and_nothing_else()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Wheel.Pieces = [.. AllMoney]);
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");

        var noPrize = await ClaimAsync(api, player, 10);
        var index = await SpinAsync(api, player);
        var owed = AllMoney[index].Amount;
        var otherAmount = await ClaimAsync(api, player, owed + 10);
        var otherSymbol = await ClaimAsync(api, player, owed, "OVL");
        var claimed = await ClaimAsync(api, player, owed);
        var second = await ClaimAsync(api, player, owed);

        Assert.Equal([false, false, false, true, false],
            new[] { noPrize, otherAmount, otherSymbol, claimed, second }.Select(a => a.GetProperty("success").GetBoolean()));
        Assert.Equal(owed, await api.BalanceAsync(player, "BTC"));
        Assert.Equal(0m, await api.BalanceAsync(player, "OVL"));
    }

    [Fact]
    public async Task A_prize_of_another_kind_owes_nothing_and_a_new_spin_forfeits_an_unclaimed_prize()
    {
        WheelPiece[] pieces = [new() { Category = "Gold", Amount = 100, Chance = 99 }, .. AllMoney[1..].Select(p => new WheelPiece { Amount = p.Amount, Chance = 100 })];
        await using var backend = await TestBackend.StartAsync(o => o.Wheel.Pieces = [.. pieces]);
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");

        // Every controlled draw lands on piece 0, a Gold prize: shown, never paid.
        Assert.Equal(0, await SpinAsync(api, player));
        Assert.False((await ClaimAsync(api, player, 100)).GetProperty("success").GetBoolean());

        Assert.True((await backend.Store.SpinWheelAsync(player.PlayFabId, 19725, 10, 1, 20, 1)).Applied);
        Assert.True((await backend.Store.SpinWheelAsync(player.PlayFabId, 19725, 10, 2, 30, 2)).Applied);
        Assert.False((await ClaimAsync(api, player, 20)).GetProperty("success").GetBoolean());
        Assert.True((await ClaimAsync(api, player, 30)).GetProperty("success").GetBoolean());
        Assert.Equal(30m, await api.BalanceAsync(player, "BTC"));
    }

    [Fact]
    public async Task Spins_are_limited_per_player_per_utc_day()
    {
        await using var backend = await TestBackend.StartAsync(o => o.Wheel.SpinsPerDay = 2);
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        var other = await api.LoginAsync("device-B");
        async Task<bool> Spin(PlayerSession who) => (await api.CloudAsync(who, "GetRewardIndex")).GetProperty("success").GetBoolean();

        var spins = new List<bool> { await Spin(player), await Spin(player), await Spin(player) };
        Assert.Equal([true, true, false], spins);
        Assert.True(await Spin(other));
        backend.Clock.Set(new DateTimeOffset(2024, 1, 4, 0, 0, 0, TimeSpan.Zero));
        Assert.True(await Spin(player));
    }

    [Fact]
    public async Task A_rewarded_ad_watched_to_its_end_earns_one_more_spin_once()
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.Wheel.SpinsPerDay = 1;
            o.Wheel.SpinsPerRewardedAd = 1;
            o.Wheel.MaxRewardedAdsPerDay = 1;
            o.HouseAds.Creatives = [new HouseAdCreativeOptions { Id = "a", Title = "Ad", Seconds = 5 }];
        });
        var api = backend.Api;
        var player = await api.LoginAsync("device-A");
        async Task<string?> LoadAsync(string format)
        {
            using var response = await backend.Http.PostAsJsonAsync("Ads/Load", new { sdkKey = new HouseAdOptions().SdkKey, format, unitId = "1a2b3c4d5e6f7002" });
            var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            return body.TryGetProperty("impression", out var impression) && impression.ValueKind == JsonValueKind.String ? impression.GetString() : null;
        }
        async Task<bool> WatchedAsync(string impression) =>
            (await api.CloudAsync(player, "RewardedAdWatched", new { impression })).GetProperty("success").GetBoolean();
        async Task<bool> SpinAsync() => (await api.CloudAsync(player, "GetRewardIndex")).GetProperty("success").GetBoolean();

        Assert.Null(await LoadAsync("Interstitial"));
        Assert.True(await SpinAsync());
        Assert.False(await SpinAsync());
        var ad = (await LoadAsync("Rewarded"))!;
        var second = (await LoadAsync("Rewarded"))!;
        Assert.False(await WatchedAsync(ad));
        backend.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.False(await WatchedAsync("made-up"));
        Assert.True(await WatchedAsync(ad));
        Assert.False(await WatchedAsync(ad));
        Assert.False(await WatchedAsync(second));
        Assert.Equal(1, (await api.CloudAsync(player, "GetWheel")).GetProperty("spinsLeft").GetInt32());
        Assert.True(await SpinAsync());
        Assert.False(await SpinAsync());
    }

    [Fact]
    public void Wheel_settings_that_could_miss_a_piece_are_refused()
    {
        var shortWheel = new BackendOptions { Wheel = { Pieces = [.. AllMoney[..7]] } };
        var descending = new BackendOptions { Wheel = { Pieces = [.. AllMoney.Reverse().Select(p => new WheelPiece { Amount = p.Amount, Chance = p.Chance })] } };
        var lastTooLow = new BackendOptions { Wheel = { Pieces = [.. AllMoney[..7], new WheelPiece { Amount = 1, Chance = 98 }] } };
        var unknownKind = new BackendOptions { Wheel = { Pieces = [new WheelPiece { Category = "Jackpot", Chance = 0 }, .. AllMoney[1..]] } };

        foreach (var options in new[] { shortWheel, descending, lastTooLow, unknownKind })
            Assert.True(new BackendOptionsValidator().Validate(null, options).Failed);
        Assert.False(new BackendOptionsValidator().Validate(null, new BackendOptions()).Failed);
    }
}
