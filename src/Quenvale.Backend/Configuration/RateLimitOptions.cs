namespace Quenvale.Backend.Configuration;

/// <summary>
/// Call limits (section "Backend:RateLimits"). Each instance counts on its own, in memory: behind several
/// instances a caller gets up to the limit from each. What must be exact (daily reward claims, the
/// withdrawal allowance) is counted in the database instead.
/// </summary>
public sealed class RateLimitOptions
{
    /// <summary>Apply the limits at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>New accounts one client address may create (a login that finds its account does not count).</summary>
    public CallBucket AccountCreation { get; set; } = new() { Calls = 10, Period = TimeSpan.FromHours(1) };

    /// <summary>Short-term calls of one player: up to <c>Calls</c> at once, refilled evenly over <c>Period</c>.</summary>
    // Opening the menu reads balances, boards and tournament states at once: the burst leaves room for that.
    public CallBucket PlayerBurst { get; set; } = new() { Calls = 60, Period = TimeSpan.FromSeconds(10) };

    /// <summary>Long-term calls of one player, counted beside the burst bucket.</summary>
    public CallBucket PlayerSustained { get; set; } = new() { Calls = 1200, Period = TimeSpan.FromMinutes(10) };

    /// <summary>Calls without a session (the logins), per client address.</summary>
    public CallBucket AnonymousPerAddress { get; set; } = new() { Calls = 60, Period = TimeSpan.FromMinutes(1) };

    /// <summary>The embedded backend's limits: one player on their own machine never meets them.</summary>
    internal static RateLimitOptions Generous() => new()
    {
        AccountCreation = new() { Calls = 10_000, Period = TimeSpan.FromMinutes(1) },
        PlayerBurst = new() { Calls = 100_000, Period = TimeSpan.FromSeconds(1) },
        PlayerSustained = new() { Calls = 1_000_000, Period = TimeSpan.FromMinutes(1) },
        AnonymousPerAddress = new() { Calls = 100_000, Period = TimeSpan.FromSeconds(1) },
    };
}

/// <summary>A bucket of calls: at most <see cref="Calls"/> at once, refilled at <see cref="Calls"/> per <see cref="Period"/>.</summary>
public sealed class CallBucket
{
    /// <summary>Calls allowed at once, and refilled per period.</summary>
    public int Calls { get; set; }

    /// <summary>How long a full refill takes.</summary>
    public TimeSpan Period { get; set; }
}
