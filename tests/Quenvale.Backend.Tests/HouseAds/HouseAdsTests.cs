/*
 * Starts a test backend for each HTTP case and checks what it answers to an ad request. The tests
 * post through one shared helper, which returns the status with the parsed body, so a refusal or
 * failure is inspected in the same way as a fill. Fill and failure rates are set in the options
 * before the start, since they decide the answer. The last test needs no server and asks the
 * options validator directly.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Tests.Support;

namespace Quenvale.Backend.Tests.HouseAds;

/// <summary>The house-ad service answers creatives, no-fills and failures as configured.</summary>
public sealed class HouseAdsTests
{
    /// <summary>
    /// A null key is replaced by the default options' key, so null in a test row means a valid key.
    /// The root element is cloned so that it can be used apart from its document.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> LoadAsync(TestBackend backend, string? sdkKey = null, string format = "Interstitial",
        string unitId = "1a2b3c4d5e6f7001")
    {
        var json = JsonSerializer.Serialize(new { sdkKey = sdkKey ?? new HouseAdOptions().SdkKey, format, unitId });
        using var response = await backend.Http.PostAsync("Ads/Load", new StringContent(json, Encoding.UTF8, "application/json"));
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    [Fact]
    public async Task A_fill_carries_a_whole_creative_and_the_creatives_take_turns()
    {
        await using var backend = await TestBackend.StartAsync();
        var first = await LoadAsync(backend);
        // Asking for another format must still bring a different creative than the request just
        // before it.
        var second = await LoadAsync(backend, format: "Rewarded");

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Body.GetProperty("fill").GetBoolean());
        var creative = first.Body.GetProperty("creative");
        foreach (var field in new[] { "id", "title", "text", "background", "foreground" })
            Assert.False(string.IsNullOrEmpty(creative.GetProperty(field).GetString()), field);
        Assert.True(creative.GetProperty("seconds").GetSingle() > 0);
        Assert.NotEqual(creative.GetProperty("id").GetString(), second.Body.GetProperty("creative").GetProperty("id").GetString());
    }

    [Theory]
    [InlineData(0.0, 0.0, HttpStatusCode.OK, false)]
    [InlineData(1.0, 1.0, HttpStatusCode.ServiceUnavailable, null)]
    public async Task Fill_and_failure_rates_decide_the_answer(double fillRate, double failureRate, HttpStatusCode status, bool? fill)
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.HouseAds.FillRate = fillRate;
            o.HouseAds.FailureRate = failureRate;
        });
        // At rates of 0 or 1 nothing is left to chance, so five calls in a row must agree.
        for (var i = 0; i < 5; i++)
        {
            var answer = await LoadAsync(backend);
            Assert.Equal(status, answer.Status);
            // The 503 row passes null because it expects no fill flag in the body.
            if (fill is { } expected) Assert.Equal(expected, answer.Body.GetProperty("fill").GetBoolean());
        }
    }

    [Theory]
    [InlineData("wrong-key", "Interstitial", "1a2b3c4d5e6f7001", HttpStatusCode.Forbidden)]
    [InlineData(null, "Poster", "1a2b3c4d5e6f7001", HttpStatusCode.BadRequest)]
    [InlineData(null, "Banner", "", HttpStatusCode.BadRequest)]
    public async Task A_wrong_key_format_or_unit_is_refused(string? key, string format, string unit, HttpStatusCode status)
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.Equal(status, (await LoadAsync(backend, key, format, unit)).Status);
    }

    [Fact]
    public void Rates_outside_zero_to_one_are_refused_at_start()
    {
        // 1.5 lies above the upper bound of 1, so validation must fail.
        var options = new BackendOptions { HouseAds = { FillRate = 1.5 } };
        Assert.True(new BackendOptionsValidator().Validate(null, options).Failed);
    }
}
