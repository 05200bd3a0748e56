using System.Text;

namespace Quenvale.Host.Platform;

/// <summary>
/// Sends HTTP requests over one shared <see cref="HttpClient"/> and delivers every result on the main
/// thread, through the host's <see cref="MainThreadQueue"/>, between frames.
/// </summary>
/// <remarks>
/// <para>Each request ends in exactly one callback. A 2xx answer has <see cref="HttpResult.Error"/> null;
/// any other answer keeps its status and body and says "HTTP {status} {reason}" in the error; a request
/// that got no answer (refused, unreachable, timed out, invalid address or header, answer too large) has
/// status 0, an empty body and the reason. Nothing is thrown into the caller or the callback path.</para>
/// <para>Header values are never logged (they carry session tickets), and failures are logged with the
/// address without its query. Several requests may be in flight at once; their callbacks run in the
/// order the answers arrive.</para>
/// <para><see cref="Get"/> and <see cref="PostJson"/> may be called from any thread. After
/// <see cref="Dispose"/> requests in flight are cancelled and no further callbacks run.</para>
/// </remarks>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly DebugLog _log;
    private readonly HttpTransportOptions _options;
    private readonly TimeProvider _time;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();

    /// <summary>Creates the transport.</summary>
    /// <param name="mainThread">Where results are posted; the host's queue.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="options">Timeout and limits; null for the defaults.</param>
    /// <param name="handler">The message handler under the client; null for the system's sockets handler.</param>
    public HttpTransport(MainThreadQueue mainThread, DebugLog log, HttpTransportOptions? options = null, HttpMessageHandler? handler = null)
    {
        _mainThread = mainThread;
        _log = log;
        _options = options ?? new HttpTransportOptions();
        if (_options.Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(options), "The timeout must be positive.");
        _time = _options.Time ?? TimeProvider.System;
        // The client's own timeout is off: each request carries its own, on the given clock.
        _client = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = _options.MaxResponseBytes,
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd(_options.UserAgent);
    }

    /// <inheritdoc />
    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(HttpMethod.Get, url, null, onResult, headers);

    /// <inheritdoc />
    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(HttpMethod.Post, url, json ?? "", onResult, headers);

    /// <summary>Cancels requests in flight (their callbacks do not run) and releases the connections.</summary>
    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        _client.Dispose();
    }

    private void Send(HttpMethod method, string url, string? json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (_shutdown.IsCancellationRequested) return;
        if (!TryBuild(method, url, json, headers, out var request, out var error))
        {
            Fail(method, url, error, onResult);
            return;
        }
        _ = RunAsync(request, url, onResult);
    }

    private async Task RunAsync(HttpRequestMessage request, string url, Action<HttpResult> onResult)
    {
        using var _ = request;
        using var timeout = new CancellationTokenSource(_options.Timeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _shutdown.Token);
        HttpResult result;
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            result = response.IsSuccessStatusCode
                ? new HttpResult(status, body, null)
                : new HttpResult(status, body, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
        }
        catch (Exception) when (_shutdown.IsCancellationRequested)
        {
            return;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            result = new HttpResult(0, "", $"The request timed out after {_options.Timeout.TotalSeconds:0.###} s.");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller gets its one callback with the reason.
            result = new HttpResult(0, "", Describe(e));
        }
        if (result.Error is not null) _log.Warning($"HTTP {request.Method} {SystemUrlOpener.Describe(url)} failed: {result.Error}");
        Deliver(onResult, result);
    }

    private bool TryBuild(HttpMethod method, string url, string? json, IReadOnlyDictionary<string, string>? headers,
        out HttpRequestMessage request, out string error)
    {
        request = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = "The address is not an absolute http or https address.";
            return false;
        }
        var message = new HttpRequestMessage(method, uri);
        if (json is not null) message.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Reported by name only: the value may be a session ticket.
                if (!TryAddHeader(message, name, value))
                {
                    message.Dispose();
                    error = $"The header \"{name}\" cannot be sent with that name or value.";
                    return false;
                }
            }
        }
        request = message;
        error = "";
        return true;
    }

    private static bool TryAddHeader(HttpRequestMessage message, string name, string? value)
    {
        if (string.IsNullOrWhiteSpace(name) || value is null) return false;
        foreach (var c in value)
        {
            // A line break would end the header and start another one.
            if (c is '\r' or '\n' or '\0') return false;
        }
        if (!IsContentHeader(name)) return message.Headers.TryAddWithoutValidation(name, value);
        // A request without a body has no content headers to carry; they would describe nothing.
        if (message.Content is null) return true;
        message.Content.Headers.Remove(name);
        return message.Content.Headers.TryAddWithoutValidation(name, value);
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private void Fail(HttpMethod method, string url, string error, Action<HttpResult> onResult)
    {
        _log.Warning($"HTTP {method} {SystemUrlOpener.Describe(url)} failed: {error}");
        Deliver(onResult, new HttpResult(0, "", error));
    }

    private void Deliver(Action<HttpResult> onResult, HttpResult result) =>
        _mainThread.Post(() =>
        {
            if (!_shutdown.IsCancellationRequested) onResult(result);
        });

    private static string Describe(Exception e)
    {
        // The innermost message names the cause ("Connection refused"); the outer ones repeat it in general terms.
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : $"{e.Message} ({inner.Message})";
    }
}
