using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Quenvale.Backend.Api;
using Quenvale.Backend.Configuration;

namespace Quenvale.Backend.Limits;

/// <summary>
/// The call limits, on ASP.NET Core's rate limiter: every client call counts against its player's burst
/// and sustained buckets (a call without a session against its client address), and each new account
/// against its address's account-creation bucket. A refused call is answered 429
/// APIClientRequestRateLimitExceeded with <c>Retry-After</c> and <c>retryAfterSeconds</c>.
/// </summary>
internal static class CallLimits
{
    public static IServiceCollection AddCallLimits(this IServiceCollection services, RateLimitOptions options)
    {
        services.AddSingleton(new AccountCreationLimiter(options));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (rejected, _) =>
                new ValueTask(ApiResults.Error(ApiError.RateLimitExceeded(RetryAfterSeconds(rejected.Lease))).ExecuteAsync(rejected.HttpContext));
            if (options.Enabled)
                limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                    PartitionedRateLimiter.Create<HttpContext, string>(http => Burst(http, options)),
                    PartitionedRateLimiter.Create<HttpContext, string>(http => Sustained(http, options)));
        });
        return services;
    }

    /// <summary>Seconds until the refusing bucket has room again, at least one.</summary>
    internal static int RetryAfterSeconds(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 1;

    /// <summary>The caller's address; a test host may have none.</summary>
    internal static string AddressOf(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? IPAddress.None.ToString();

    private static RateLimitPartition<string> Burst(HttpContext http, RateLimitOptions options)
    {
        if (!http.Request.Path.StartsWithSegments("/Client")) return RateLimitPartition.GetNoLimiter("");
        return CallerMiddleware.Of(http) is { } caller
            ? Bucket("player:" + caller.PlayerId, options.PlayerBurst)
            : Bucket("address:" + AddressOf(http), options.AnonymousPerAddress);
    }

    private static RateLimitPartition<string> Sustained(HttpContext http, RateLimitOptions options) =>
        http.Request.Path.StartsWithSegments("/Client") && CallerMiddleware.Of(http) is { } caller
            ? Bucket("player:" + caller.PlayerId, options.PlayerSustained)
            : RateLimitPartition.GetNoLimiter("");

    internal static RateLimitPartition<string> Bucket(string key, CallBucket bucket) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => TokenBucket(bucket));

    internal static TokenBucketRateLimiterOptions TokenBucket(CallBucket bucket) => new()
    {
        TokenLimit = bucket.Calls,
        // Refilled evenly, one call at a time, rather than all at once at the end of each period.
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond, bucket.Period.Ticks / bucket.Calls)),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

/// <summary>New accounts per client address: a login that would create an account takes one call from its address's bucket.</summary>
internal sealed class AccountCreationLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;

    public AccountCreationLimiter(RateLimitOptions options)
    {
        if (options.Enabled)
            _limiter = PartitionedRateLimiter.Create<string, string>(address => CallLimits.Bucket(address, options.AccountCreation));
    }

    /// <summary>Null when the address may create an account now, else the seconds to wait.</summary>
    public int? TryCreate(HttpContext http)
    {
        if (_limiter is null) return null;
        using var lease = _limiter.AttemptAcquire(CallLimits.AddressOf(http));
        return lease.IsAcquired ? null : CallLimits.RetryAfterSeconds(lease);
    }

    public void Dispose() => _limiter?.Dispose();
}
