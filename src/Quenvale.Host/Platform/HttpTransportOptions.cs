namespace Quenvale.Host.Platform;

/// <summary>Settings of an <see cref="HttpTransport"/>.</summary>
public sealed class HttpTransportOptions
{
    /// <summary>How long a request may take, from sending to the whole answer, before it fails as timed out. Default 15 s.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The largest answer body accepted, in bytes; a larger one fails the request. Default 16 MiB.</summary>
    public long MaxResponseBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>The User-Agent header sent with every request.</summary>
    public string UserAgent { get; init; } = "Quenvale";

    /// <summary>Runs the timeouts; null for the system clock (tests pass a manual one).</summary>
    public TimeProvider? Time { get; init; }
}
