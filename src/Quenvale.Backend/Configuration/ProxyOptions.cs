namespace Quenvale.Backend.Configuration;

/// <summary>
/// The reverse proxies or load balancers in front of the server (section "Backend:Proxies"). A call arriving
/// from one of them is counted against the client address it names in <c>X-Forwarded-For</c>, so the
/// per-address limits see the real callers rather than the balancer. Empty: the header is ignored (a caller
/// could otherwise name any address it likes).
/// </summary>
public sealed class ProxyOptions
{
    /// <summary>Addresses of the trusted proxies, for example "10.0.0.5".</summary>
    public List<string> KnownProxies { get; set; } = [];
}
