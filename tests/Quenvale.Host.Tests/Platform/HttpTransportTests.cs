/*
 * Tests the HTTP transport over real loopback connections while its timeout runs on a fake clock.
 * A test sets the server's answer, starts a request with a callback from Capture and calls
 * Deliver, which waits for the result to be queued and then steps the host to run it. Failures
 * take the same path as answers: a timeout, a refused connection or an unusable request arrives as
 * a result with status 0.
 */
using Microsoft.Extensions.Time.Testing;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

namespace Quenvale.Host.Tests.Platform;

public sealed class HttpTransportTests : IDisposable
{
    // Shorter than the transport's 15 s timeout, so a timeout on the system clock instead of the test's fails.
    private static readonly TimeSpan NetworkDeadline = TimeSpan.FromSeconds(10);

    private readonly HeadlessHost _run = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly MemoryLogSink _lines = new();
    private readonly FakeTimeProvider _time = new();
    private readonly HttpTransport _http;
    /// <summary>
    /// Taken while the instance is built; Capture compares against it, so the host must be stepped
    /// on this same thread.
    /// </summary>
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public HttpTransportTests()
    {
        _run.Host.Log.AddSink(_lines);
        // Shares the host's queue and log, because `_run.Step()` is what runs the posted results
        // and `_lines` listens to that log.
        _http = new HttpTransport(_run.Host.MainThread, _run.Host.Log, new HttpTransportOptions { Time = _time });
    }

    public void Dispose()
    {
        // The transport goes first, as it still uses the server's connections and the host's queue
        // and log.
        _http.Dispose();
        _server.Dispose();
        _run.Dispose();
    }

    /// <summary>Waits (in real time: the network is real) until a result is queued, checks it has not run yet, then runs a frame.</summary>
    private HttpResult Deliver(Func<HttpResult?> delivered)
    {
        // Any queued item ends this wait, so it relies on the result being the only thing posted.
        Assert.True(SpinWait.SpinUntil(() => _run.Host.MainThread.Pending > 0, NetworkDeadline), "no result was posted to the main thread");
        // Read through a delegate because the test's local variable is assigned only when the
        // callback runs, during the step below.
        Assert.Null(delivered());
        _run.Step();
        return delivered() ?? throw new Xunit.Sdk.XunitException("the result was not delivered in the frame");
    }

    private Action<HttpResult> Capture(Action<HttpResult?> store) => r =>
    {
        Assert.Equal(_mainThreadId, Environment.CurrentManagedThreadId);
        store(r);
    };

    [Theory]
    [InlineData(200, "{\"datetime\":\"2024-01-05T10:00:00+00:00\"}", true)]
    [InlineData(404, "no such page", false)]
    [InlineData(500, "{\"code\":500}", false)]
    public void A_get_answer_arrives_on_the_main_thread_between_frames(int status, string body, bool success)
    {
        _server.Answer = _ => (status, body);
        HttpResult? result = null;

        _http.Get(_server.BaseAddress + "api/ip?tz=utc", Capture(r => result = r));
        var got = Deliver(() => result);

        Assert.Equal(status, got.StatusCode);
        Assert.Equal(body, got.Body);
        Assert.Equal(success, got.IsSuccess);
        // The space after the status means that more text, such as a reason, may follow the
        // number.
        if (!success) Assert.StartsWith($"HTTP {status} ", got.Error, StringComparison.Ordinal);
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("GET", "/api/ip?tz=utc"), (request.Method, request.Target));
    }

    [Fact]
    public void A_post_sends_its_json_and_headers_and_never_logs_the_header_values()
    {
        const string ticket = "4E5D21F0-SESSION-TICKET-77AB";
        // A failing answer makes the transport log something; without the NotEmpty check below,
        // the search for the ticket would also pass on an empty log.
        _server.Answer = _ => (500, "broken");
        HttpResult? result = null;

        _http.PostJson(_server.BaseAddress + "Client/ExecuteCloudScript", "{\"FunctionName\":\"getPoints\"}", Capture(r => result = r),
            new Dictionary<string, string> { ["X-Authorization"] = ticket, ["Content-Type"] = "application/json" });
        var got = Deliver(() => result);

        Assert.Equal(500, got.StatusCode);
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(ticket, request.Headers["X-Authorization"]);
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/json", request.Headers["Content-Type"], StringComparison.Ordinal);
        Assert.Equal("{\"FunctionName\":\"getPoints\"}", request.Body);
        Assert.NotEmpty(_lines.Lines);
        Assert.DoesNotContain(_lines.Lines, l => l.Message.Contains(ticket, StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_without_an_answer_times_out_on_the_transport_clock()
    {
        _server.Answer = _ => null;
        HttpResult? result = null;

        _http.Get(_server.BaseAddress + "slow", Capture(r => result = r));
        // The clock may only move once the request is under way. Advanced too early, it would pass
        // before the timeout was set, and as the fake clock does not run by itself, that timeout
        // would never come.
        Assert.True(SpinWait.SpinUntil(() => _server.Requests.Count == 1, NetworkDeadline));
        _time.Advance(TimeSpan.FromSeconds(15.001));
        var got = Deliver(() => result);

        Assert.Equal(0, got.StatusCode);
        Assert.Equal("", got.Body);
        Assert.Contains("timed out after 15 s", got.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_connection_is_a_failed_result_not_an_exception()
    {
        HttpResult? result = null;
        using var closed = new ClosedPort();

        _http.Get(closed.HttpAddress.ToString(), Capture(r => result = r));
        var got = Deliver(() => result);

        Assert.Equal(0, got.StatusCode);
        Assert.False(got.IsSuccess);
        Assert.False(string.IsNullOrWhiteSpace(got.Error));
    }

    [Theory]
    [InlineData("not an address", "X-Name", "value-7781")]
    [InlineData("file:///etc/passwd", "X-Name", "value-7781")]
    [InlineData("http://127.0.0.1:1/", "X-Authorization", "ticket-1234\r\nX-Injected: yes")]
    [InlineData("http://127.0.0.1:1/", "Bad Name", "value-7781")]
    public void A_request_that_cannot_be_sent_fails_through_the_callback_without_logging_the_value(string url, string header, string value)
    {
        HttpResult? result = null;

        _http.Get(url, Capture(r => result = r), new Dictionary<string, string> { [header] = value });
        // Get must return normally even for an unusable address or header, and Deliver also checks
        // that the failure was queued rather than reported from inside the call.
        var got = Deliver(() => result);

        Assert.Equal(0, got.StatusCode);
        Assert.NotNull(got.Error);
        Assert.Empty(_server.Requests);
        // Searches for the part before the line break, `ticket-1234` in the third case, so a
        // message that shows the value cut off there is caught too.
        Assert.DoesNotContain(_lines.Lines, l => l.Message.Contains(value.Split('\r')[0], StringComparison.Ordinal));
    }
}
