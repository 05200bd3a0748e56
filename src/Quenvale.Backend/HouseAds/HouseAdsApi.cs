using System.Text.Json;
using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.HouseAds;

/// <summary>
/// "POST /Ads/Load" with <c>{ sdkKey, format, unitId }</c>: after the configured latency, a share
/// of loads fails (503), the rest answer <c>{"fill":true,"creative":{…}}</c> at the fill rate
/// (creatives in turn) or <c>{"fill":false}</c>. A wrong key is refused (403). A rewarded fill carries an
/// <c>impression</c> token that "RewardedAdWatched" turns into a wheel spin once the ad has run its time.
/// </summary>
internal static class HouseAdsApi
{
    private static readonly string[] Formats = ["Interstitial", "Rewarded", "RewardedInterstitial", "Banner", "MRec", "AppOpen"];

    private sealed record LoadRequest(string? sdkKey, string? format, string? unitId);
    private sealed record ActionAnswer(string kind, string target, string? label);
    private sealed record CreativeAnswer(string id, string title, string text, string background, string foreground, ActionAnswer? action, float seconds);
    private sealed record FillAnswer(bool fill, CreativeAnswer? creative, string? impression = null);

    /// <summary>Formats whose watched-to-the-end ads may earn something: their fills carry an impression token.</summary>
    private static readonly string[] RewardedFormats = ["Rewarded", "RewardedInterstitial"];

    public static IEndpointRouteBuilder MapHouseAdsApi(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/Ads/Load", LoadAsync);
        return routes;
    }

    private static async Task<IResult> LoadAsync(HttpContext http, IOptions<BackendOptions> settings, HouseAdRandom random, IBackendStore store, ServerClock clock)
    {
        var options = settings.Value.HouseAds;
        LoadRequest? request;
        try
        {
            request = await JsonSerializer.DeserializeAsync<LoadRequest>(http.Request.Body, cancellationToken: http.RequestAborted);
        }
        catch (JsonException)
        {
            return Results.BadRequest(new { error = "The body is not a load request." });
        }
        if (request is null || request.format is null || !Formats.Contains(request.format) || string.IsNullOrEmpty(request.unitId))
            return Results.BadRequest(new { error = "format and unitId are required." });
        if (!string.Equals(request.sdkKey, options.SdkKey, StringComparison.Ordinal))
            return Results.Json(new { error = "Unknown SDK key." }, statusCode: StatusCodes.Status403Forbidden);
        if (options.Latency > TimeSpan.Zero) await Task.Delay(options.Latency, http.RequestAborted);
        if (random.Chance(options.FailureRate))
            return Results.Json(new { error = "The ad service failed." }, statusCode: StatusCodes.Status503ServiceUnavailable);
        if (!random.Chance(options.FillRate)) return Results.Json(new FillAnswer(false, null));
        var creatives = options.EffectiveCreatives;
        var c = creatives[random.NextCreative(creatives.Count)];
        var action = c.ActionKind is { } kind && c.ActionTarget is { } target ? new ActionAnswer(kind, target, c.ActionLabel) : null;
        string? impression = null;
        if (RewardedFormats.Contains(request.format))
        {
            // Only the token's hash is kept; the ad can have been watched to the end once its seconds have passed.
            impression = Secrets.NewToken();
            await store.RecordAdImpressionAsync(Secrets.Hash(impression), request.format, clock.NowMs + (long)(c.Seconds * 1000), http.RequestAborted);
        }
        return Results.Json(new FillAnswer(true, new CreativeAnswer(c.Id, c.Title, c.Text, c.Background, c.Foreground, action, c.Seconds), impression));
    }
}

/// <summary>The draws of fill and failure, and the creative served next (in turn).</summary>
internal sealed class HouseAdRandom(Random random)
{
    private readonly Lock _lock = new();
    private int _served;

    /// <summary>The index of the next creative of <paramref name="count"/>, in turn.</summary>
    public int NextCreative(int count) => (int)((uint)Interlocked.Increment(ref _served) % (uint)count);

    /// <summary>True with probability <paramref name="share"/> (0 never, 1 always).</summary>
    public bool Chance(double share)
    {
        if (share <= 0) return false;
        if (share >= 1) return true;
        lock (_lock) return random.NextDouble() < share;
    }
}
