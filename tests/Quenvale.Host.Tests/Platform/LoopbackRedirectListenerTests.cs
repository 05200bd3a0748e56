/*
 * Plays the browser's part in a sign-in redirect against the host's loopback listener. Begin opens
 * a port for one return path and state and returns the address; `_browser` then sends real HTTP
 * requests to it. An accepted request is queued, and the next host step adds its full address to
 * `_links`. A refused one leaves the wait open, while an accepted answer, a newer Begin or a
 * Cancel closes the port.
 */
using System.Net;
using System.Net.Sockets;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class LoopbackRedirectListenerTests : IDisposable
{
    private readonly HeadlessHost _run = new();
    /// <summary>
    /// Redirects are not followed, so a test sees the listener's own status, and the timeout turns
    /// a listener that hangs into a failure.
    /// </summary>
    private readonly HttpClient _browser = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
    private readonly List<string> _links = new();
    /// <summary>
    /// Thread-safe because the listener may log while it handles a request away from the test's
    /// thread; `_links` can be a plain list, as it is filled during a step.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _warnings = new();

    public LoopbackRedirectListenerTests() =>
        _run.Host.Log.AddSink(new CallbackSink((level, message) => { if (level == LogLevel.Warning) _warnings.Enqueue(message); }));

    private IRedirectReceiver Redirects => _run.Host.Redirects;

    public void Dispose()
    {
        // Some tests end while still waiting, so the wait is ended here before its host goes away.
        Redirects.Cancel();
        _browser.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Begin gives null when it can open no port; throwing here names the cause instead of letting
    /// a later request fail on a null address.
    /// </summary>
    private string Begin(string state = "state-1") =>
        Redirects.Begin("/quenvale/zbd", state, _links.Add) ?? throw new InvalidOperationException("no loopback port");

    /// <summary>The listener queues the answer before it writes the browser's page, so one frame after the page it has landed.</summary>
    private bool RunUntilDelivered()
    {
        _run.Step();
        return _links.Count > 0;
    }

    [Fact]
    public async Task The_redirect_with_the_right_state_is_delivered_once_on_the_main_thread_and_raises_the_window()
    {
        var address = Begin();
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/quenvale/zbd$", address);
        Assert.True(Redirects.IsWaiting);

        var page = await _browser.GetAsync(address + "?code=AUTH-CODE-123&state=state-1");

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("return to the game", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The page has already been answered, yet nothing may reach the callback until the host
        // runs a frame.
        Assert.Empty(_links);
        Assert.True(RunUntilDelivered());
        Assert.Equal(address + "?code=AUTH-CODE-123&state=state-1", Assert.Single(_links));
        Assert.Equal(1, ((WindowAttentionBridge)_run.Host.Platform.Window).Requests);
        Assert.False(Redirects.IsWaiting);
        // The port is closed once the answer is taken: a second arrival finds nothing.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _browser.GetAsync(address + "?code=OTHER&state=state-1"));
        // Extra frames give a second delivery the chance to show up.
        _run.Step(3);
        Assert.Single(_links);
    }

    /// <summary>
    /// The last case is the right state with one character added, so a comparison by prefix would
    /// wrongly let it in.
    /// </summary>
    [Theory]
    [InlineData("?code=1&state=wrong", HttpStatusCode.BadRequest)]
    [InlineData("?code=1", HttpStatusCode.BadRequest)]
    [InlineData("?code=1&state=state-1x", HttpStatusCode.BadRequest)]
    public async Task A_redirect_with_another_state_is_refused_and_logged_and_the_wait_goes_on(string query, HttpStatusCode status)
    {
        var address = Begin();

        var refused = await _browser.GetAsync(address + query);
        _run.Step(3);

        Assert.Equal(status, refused.StatusCode);
        Assert.Empty(_links);
        Assert.Contains(_warnings, w => w.Contains("state does not match", StringComparison.Ordinal));
        // The warning must leave out the query, which carries the sign-in code.
        Assert.DoesNotContain(_warnings, w => w.Contains("code=", StringComparison.Ordinal));
        Assert.True(Redirects.IsWaiting);
        Assert.Equal(HttpStatusCode.OK, (await _browser.GetAsync(address + "?code=2&state=state-1")).StatusCode);
        Assert.True(RunUntilDelivered());
        Assert.EndsWith("code=2&state=state-1", Assert.Single(_links), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Other_paths_methods_and_host_names_are_not_taken()
    {
        var address = Begin();
        // Everything before the path, that is scheme, address and port, so another path can be
        // asked for on the same port.
        var origin = address[..address.IndexOf("/quenvale", StringComparison.Ordinal)];

        var elsewhere = await _browser.GetAsync(origin + "/favicon.ico");
        // Path and state are right here, so only the method can be the cause of the 404.
        var posted = await _browser.PostAsync(address + "?state=state-1", new StringContent("x"));
        using var rebound = new HttpRequestMessage(HttpMethod.Get, address + "?code=1&state=state-1");
        // Only the Host header changes; the connection still goes to the loopback address, as
        // happens when a foreign name resolves to it. Path and state are right, so the name alone
        // causes the 400.
        rebound.Headers.Host = "attacker.example:" + new Uri(address).Port;
        var foreign = await _browser.SendAsync(rebound);
        _run.Step(3);

        Assert.Equal(HttpStatusCode.NotFound, elsewhere.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, posted.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, foreign.StatusCode);
        Assert.Empty(_links);
        Assert.True(Redirects.IsWaiting);
    }

    [Fact]
    public async Task A_new_sign_in_replaces_the_waiting_one_and_cancel_closes_the_port()
    {
        var first = Begin("first");
        var second = Begin("second");
        // Both use the same path, so different addresses mean different ports.
        Assert.NotEqual(first, second);

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _browser.GetAsync(first + "?code=1&state=first"));
        // The replaced sign-in's state must not work on the new port either.
        Assert.Equal(HttpStatusCode.BadRequest, (await _browser.GetAsync(second + "?code=1&state=first")).StatusCode);

        Redirects.Cancel();
        Assert.False(Redirects.IsWaiting);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _browser.GetAsync(second + "?code=1&state=second"));
        _run.Step(3);
        Assert.Empty(_links);
    }

    [Fact]
    public async Task An_idle_connection_does_not_hold_up_the_redirect()
    {
        var address = Begin();
        // Connects but sends nothing and stays open to the end of the test. A listener that served
        // one connection at a time would wait on it, and the browser's request would run into its
        // timeout.
        using var idle = new TcpClient();
        await idle.ConnectAsync(IPAddress.Loopback, new Uri(address).Port);

        Assert.Equal(HttpStatusCode.OK, (await _browser.GetAsync(address + "?code=1&state=state-1")).StatusCode);
        Assert.True(RunUntilDelivered());
    }

    /// <summary>
    /// The answer's query is appended to this path, so a path with its own `?` would give an
    /// ambiguous address.
    /// </summary>
    [Theory]
    [InlineData("no-slash")]
    [InlineData("/with?query=1")]
    public void A_return_path_must_be_a_bare_path(string path) =>
        Assert.Throws<ArgumentException>(() => Redirects.Begin(path, "s", _links.Add));

    /// <summary>
    /// The order of decoding matters: `+` has to become a space before `%2B` becomes `+`, otherwise
    /// `A%2BB` would end up as `A B`. A name without `=` gives an empty string, and a missing name
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("code=A%2BB&state=s+1", "code", "A+B")]
    [InlineData("code=A%2BB&state=s+1", "state", "s 1")]
    [InlineData("code=1", "state", null)]
    [InlineData("state", "state", "")]
    public void Query_values_are_read_unescaped(string query, string name, string? expected) =>
        Assert.Equal(expected, LoopbackRedirectListener.QueryValue(query, name));

    private sealed class CallbackSink(Action<LogLevel, string> onLine) : ILogSink
    {
        public void Write(LogLevel level, string message) => onLine(level, message);
    }
}
