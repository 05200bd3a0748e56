/*
 * Pins the order in which CompositionRoot.ConnectivityProbe chooses its page: a configured address
 * wins after trimming, a null or blank one falls back to "health" under the backend's address, and
 * with neither the result is empty.
 */
namespace Quenvale.Desktop.Tests.Backend;

public sealed class ConnectivityProbeTests
{
    [Theory]
    [InlineData(null, "http://127.0.0.1:5080/", "http://127.0.0.1:5080/health")]
    [InlineData("  ", "http://127.0.0.1:5080/", "http://127.0.0.1:5080/health")]
    [InlineData(" https://example.org/ ", "http://127.0.0.1:5080/", "https://example.org/")]
    [InlineData(null, null, "")]
    public void The_probe_is_the_configured_page_else_the_backend_s_health_page_else_nothing(string? configured, string? backend, string expected) =>
        Assert.Equal(expected, CompositionRoot.ConnectivityProbe(configured, backend is null ? null : new Uri(backend)));
}
