namespace Quenvale.Backend.Operations;

/// <summary>
/// The Prometheus scrape endpoint (section "Backend:Metrics"), served by its own listener apart from the
/// client API, so it can stay on an address only the monitoring reaches.
/// </summary>
public sealed class MetricsOptions
{
    /// <summary>Export metrics at all (off by default).</summary>
    public bool Enabled { get; set; }

    /// <summary>The host name or address the scrape endpoint listens on (loopback by default: the endpoint is not secured).</summary>
    public string Host { get; set; } = "127.0.0.1";

    /// <summary>The scrape endpoint's port; its path is <c>/metrics</c>.</summary>
    public int Port { get; set; } = 9464;
}
