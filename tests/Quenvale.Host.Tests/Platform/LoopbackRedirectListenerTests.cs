using System.Net;
using System.Net.Sockets;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class LoopbackRedirectListenerTests : IDisposable
{
    private readonly HeadlessHost _run = new();
    private readonly HttpClient _browser = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly List<string> _links = new();
    private LoopbackRedirectListener _listener;
    private string _redirect;

    public LoopbackRedirectListenerTests()
    {
        _run.Host.Platform.DeepLinks.Activated += _links.Add;
        (_redirect, _listener) = CreateOnFreePort();
    }

    private (string Redirect, LoopbackRedirectListener Listener) CreateOnFreePort()
    {
        var redirect = $"http://127.0.0.1:{FreePort()}/quenvale/zbd";
        return (redirect, new LoopbackRedirectListener(redirect, _run.Host.Platform.DeepLinks, _run.Host.MainThread, _run.Host.Log));
    }

    /// <summary>Starts the listener; another test may take the probed port in between, so a refused start moves to a fresh port.</summary>
    private bool StartListening()
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (_listener.Start()) return true;
            _listener.Dispose();
            (_redirect, _listener) = CreateOnFreePort();
        }
        return false;
    }

    public void Dispose()
    {
        _listener.Dispose();
        _browser.Dispose();
        _run.Dispose();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task A_browser_redirect_becomes_a_deep_link_delivered_on_the_main_thread()
    {
        Assert.True(StartListening());

        var page = await _browser.GetAsync(_redirect + "?code=AUTH-CODE-123&state=8b1f");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("return to the game", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Empty(_links);
        _run.Step();
        var link = Assert.Single(_links);
        Assert.Equal(_redirect + "?code=AUTH-CODE-123&state=8b1f", link);
        Assert.Equal(link, _run.Host.Platform.DeepLinks.LaunchUrl);
    }

    [Fact]
    public async Task Only_gets_under_the_redirect_path_are_taken()
    {
        Assert.True(StartListening());
        var root = _redirect[.._redirect.IndexOf("/quenvale", StringComparison.Ordinal)];

        var elsewhere = await _browser.GetAsync(root + "/other?code=1");
        var posted = await _browser.PostAsync(_redirect + "?code=1", new StringContent("x"));

        Assert.NotEqual(HttpStatusCode.OK, elsewhere.StatusCode);
        Assert.NotEqual(HttpStatusCode.OK, posted.StatusCode);
        _run.Step();
        Assert.Empty(_links);
    }

    [Fact]
    public void It_listens_only_when_started_and_only_on_the_loopback_address()
    {
        Assert.False(_listener.IsListening);
        Assert.Throws<ArgumentException>(() => new LoopbackRedirectListener("http://0.0.0.0:5000/x", new DeepLinks(), _run.Host.MainThread, _run.Host.Log));
        Assert.Throws<ArgumentException>(() => new LoopbackRedirectListener("https://127.0.0.1:5000/x", new DeepLinks(), _run.Host.MainThread, _run.Host.Log));
        Assert.True(StartListening());
        Assert.True(_listener.IsListening);
        _listener.Dispose();
        Assert.False(_listener.IsListening);
    }
}
