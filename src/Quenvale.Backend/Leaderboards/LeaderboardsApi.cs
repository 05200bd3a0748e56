/*
 * Serves three client calls over the statistics store: one writes scores, two read ranked rows.
 * Each handler fetches its services, looks up the statistic's rule and derives a version number
 * from the rule's reset period and the server clock; that number selects the period whose rows are
 * written or read. The class keeps no state between calls. Input refused here throws ApiException
 * before the store is touched, and both reads end in the same step that shapes rows into an
 * answer.
 */
using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Api;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Leaderboards;

/// <summary>
/// Statistics and leaderboards. Only configured statistics exist; a client writes only the statistics
/// the title lets clients write (the others are the server's: tournament scores count only for enrolled
/// players), with whole values from 0 to one run's plausible maximum; writes go to the current version
/// only; positions are 0-based; every answer carries the current version and its next reset (UTC).
/// </summary>
internal static class LeaderboardsApi
{
    private const int DefaultResults = 10, MaxResults = 100, MaxUpdatesPerCall = 10;

    public static IEndpointRouteBuilder MapLeaderboardsApi(this IEndpointRouteBuilder routes)
    {
        routes.MapClient<UpdatePlayerStatisticsRequest>("UpdatePlayerStatistics", UpdateAsync);
        routes.MapClient<GetLeaderboardRequest>("GetLeaderboard", GetLeaderboardAsync);
        routes.MapClient<GetLeaderboardAroundPlayerRequest>("GetLeaderboardAroundPlayer", GetAroundAsync);
        return routes;
    }

    /// <summary>
    /// Checks the whole batch before the single store call, so one bad update refuses them all and
    /// nothing is written. A statistic named twice is not refused here; both writes go on in
    /// request order.
    /// </summary>
    private static async Task<object> UpdateAsync(UpdatePlayerStatisticsRequest request, Caller caller, HttpContext http)
    {
        var (options, store, clock) = Services(http);
        if (request.Statistics is not { Count: > 0 } updates || updates.Count > MaxUpdatesPerCall)
            throw new ApiException(ApiError.InvalidParams($"Statistics must hold 1 to {MaxUpdatesPerCall} updates.", "Statistics"));
        var writes = new List<StatisticWrite>();
        foreach (var update in updates)
        {
            var (name, rule) = Statistic(options, update.StatisticName, "Statistics");
            if (!options.EffectiveClientWritableStatistics.Contains(name, StringComparer.Ordinal))
                throw new ApiException(ApiError.ApiNotEnabledForGameClientAccess($"Game clients may not write the statistic '{Echo.Of(name)}'."));
            // A missing value fails the pattern and is refused like an out-of-range one; 0 and
            // MaxRunScore themselves pass.
            if (update.Value is not { } value || value < 0 || value > options.MaxRunScore)
                throw new ApiException(ApiError.InvalidParams($"Value must be a whole number from 0 to {options.MaxRunScore}.", "Statistics"));
            // The version comes from the server's clock, so a client can only confirm it. For a
            // daily statistic at noon on 3 January 1970 it is 2: sending 2 or nothing passes,
            // sending 1 is refused.
            var version = StatisticPeriods.Version(rule.Reset, clock.UtcNow);
            if (update.Version is { } asked && asked != version)
                throw new ApiException(ApiError.InvalidParams($"Only the current version ({version}) of {name} takes new values.", "Statistics"));
            writes.Add(new StatisticWrite(name, version, value, rule.Aggregation));
        }
        await store.UpdateStatisticsAsync(caller.PlayerId, writes, options.MaxScore, clock.NowMs, http.RequestAborted);
        return new EmptyResult();
    }

    /// <summary>
    /// StartPosition is the one paging value without a default: leaving it out is refused, while
    /// count and version may be omitted.
    /// </summary>
    private static async Task<object> GetLeaderboardAsync(GetLeaderboardRequest request, Caller caller, HttpContext http)
    {
        var (options, store, clock) = Services(http);
        var (name, rule) = Statistic(options, request.StatisticName, "StatisticName");
        if (request.StartPosition is not { } start || start < 0)
            throw new ApiException(ApiError.InvalidParams("StartPosition must be 0 or more.", "StartPosition"));
        var count = ResultCount(request.MaxResultsCount);
        var version = Version(rule, clock, request.Version);
        var rows = await store.LeaderboardAsync(name, version, start, count, http.RequestAborted);
        return Result(rows, rule, clock, version, request.ProfileConstraints);
    }

    private static async Task<object> GetAroundAsync(GetLeaderboardAroundPlayerRequest request, Caller caller, HttpContext http)
    {
        var (options, store, clock) = Services(http);
        var (name, rule) = Statistic(options, request.StatisticName, "StatisticName");
        var count = ResultCount(request.MaxResultsCount);
        var version = Version(rule, clock, request.Version);
        // A null or empty id means the caller; any other id goes to the store as sent.
        var player = string.IsNullOrEmpty(request.PlayFabId) ? caller.PlayerId : request.PlayFabId;
        var rows = await store.LeaderboardAroundAsync(name, version, player, count, http.RequestAborted);
        return Result(rows, rule, clock, version, request.ProfileConstraints);
    }

    /// <summary>
    /// The version returned is the one that was read, possibly a past one, while the reset time is
    /// taken from the clock and belongs to the current period. Without profile constraints an entry
    /// has no profile; with ShowDisplayName off, its profile holds only the id.
    /// </summary>
    private static LeaderboardResult Result(IReadOnlyList<LeaderboardRow> rows, StatisticRule rule, ServerClock clock, long version, ProfileConstraints? profile) =>
        new(rows.Select(row => new LeaderboardEntry(row.PlayerId, row.DisplayName, (int)row.Value, row.Position,
                profile is null ? null : new PlayerProfile(row.PlayerId, profile.ShowDisplayName ? row.DisplayName : null))).ToList(),
            StatisticPeriods.NextReset(rule.Reset, clock.UtcNow), (int)version);

    /// <summary>
    /// Past versions stay readable, unlike for writes. With current version 20, 0 to 20 pass, 21 is
    /// refused and null gives 20.
    /// </summary>
    private static long Version(StatisticRule rule, ServerClock clock, int? asked)
    {
        var current = StatisticPeriods.Version(rule.Reset, clock.UtcNow);
        if (asked is { } version && (version < 0 || version > current))
            throw new ApiException(ApiError.InvalidParams($"Version must be from 0 to the current version {current}.", "Version"));
        return asked ?? current;
    }

    /// <summary>
    /// Out-of-range counts are refused, not clamped: null gives 10, 1 and 100 pass, 0 and 101
    /// throw.
    /// </summary>
    private static int ResultCount(int? asked) => asked switch
    {
        null => DefaultResults,
        < 1 or > MaxResults => throw new ApiException(ApiError.InvalidParams($"MaxResultsCount must be 1 to {MaxResults}.", "MaxResultsCount")),
        _ => asked.Value,
    };

    /// <summary>
    /// A null name skips the lookup and is refused like an unknown one. The field argument is the
    /// request property the error points at, which is "Statistics" for names nested in an update.
    /// </summary>
    private static (string Name, StatisticRule Rule) Statistic(BackendOptions options, string? name, string field) =>
        name is not null && options.Statistics.TryGetValue(name, out var rule)
            ? (name, rule)
            : throw new ApiException(ApiError.InvalidParams($"There is no statistic named '{Echo.Of(name)}'.", field));

    private static (BackendOptions, IBackendStore, ServerClock) Services(HttpContext http) => (
        http.RequestServices.GetRequiredService<IOptions<BackendOptions>>().Value,
        http.RequestServices.GetRequiredService<IBackendStore>(),
        http.RequestServices.GetRequiredService<ServerClock>());
}
