using System.Text;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.Testing;

/// <summary>
/// A real HTTP transport for tests against a server on this machine: sends over an <see cref="HttpClient"/>
/// and posts each result to the host's main-thread queue. <see cref="WaitForAnswers"/> blocks until every
/// request sent so far has its result queued, so a test can make the network take no virtual time at
/// all: each answer arrives in the frame after its request was sent.
/// </summary>
public sealed class LoopbackTransport(MainThreadQueue mainThread) : IHttpTransport, IDisposable
{
    private readonly HttpClient _client = new();
    private readonly List<Task> _inFlight = new();
    private readonly object _gate = new();
    private readonly List<Action> _heldAnswers = new();
    private Func<HttpMethod, string, string?, bool>? _holding;

    /// <summary>Requests sent so far.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Told of each request as it is sent (method, address, body or null, headers); it may throw to refuse one.</summary>
    public Action<HttpMethod, string, string?, IReadOnlyDictionary<string, string>?>? Sending { get; init; }

    /// <inheritdoc />
    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        Sending?.Invoke(HttpMethod.Get, url, null, headers);
        Track(SendAsync(new HttpRequestMessage(HttpMethod.Get, url), headers, onResult, IsHeld(HttpMethod.Get, url, null)));
    }

    /// <inheritdoc />
    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        Sending?.Invoke(HttpMethod.Post, url, json, headers);
        Track(SendAsync(new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") },
            headers, onResult, IsHeld(HttpMethod.Post, url, json)));
    }

    /// <summary>
    /// From now on, the answers to requests that <paramref name="matches"/> (method, address, body or null) are
    /// received but not posted to the main thread until <see cref="ReleaseHeldAnswers"/>: a test can look at
    /// the state between one answer and the next even when both would arrive in the same frame.
    /// </summary>
    public void HoldAnswers(Func<HttpMethod, string, string?, bool> matches)
    {
        lock (_gate) _holding = matches;
    }

    /// <summary>Posts every held answer to the main thread, in the order they arrived, and holds no more.</summary>
    public void ReleaseHeldAnswers()
    {
        Action[] held;
        lock (_gate)
        {
            _holding = null;
            held = [.. _heldAnswers];
            _heldAnswers.Clear();
        }
        foreach (var post in held) mainThread.Post(post);
    }

    /// <summary>Blocks until every request sent so far has its result posted to the main thread.</summary>
    /// <exception cref="TimeoutException">The server did not answer within 30 s.</exception>
    public void WaitForAnswers()
    {
        Task[] pending;
        lock (_gate) pending = [.. _inFlight];
        if (!Task.WaitAll(pending, TimeSpan.FromSeconds(30))) throw new TimeoutException("The backend did not answer within 30 s.");
    }

    /// <inheritdoc />
    public void Dispose() => _client.Dispose();

    private void Track(Task task)
    {
        lock (_gate)
        {
            RequestCount++;
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
    }

    private bool IsHeld(HttpMethod method, string url, string? json)
    {
        lock (_gate) return _holding?.Invoke(method, url, json) == true;
    }

    private async Task SendAsync(HttpRequestMessage request, IReadOnlyDictionary<string, string>? headers, Action<HttpResult> onResult, bool held)
    {
        HttpResult result;
        try
        {
            using (request)
            {
                if (headers is not null)
                {
                    foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
                }
                using var response = await _client.SendAsync(request).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                var status = (int)response.StatusCode;
                result = new HttpResult(status, body, response.IsSuccessStatusCode ? null : $"HTTP {status}");
            }
        }
        catch (HttpRequestException e)
        {
            result = new HttpResult(0, "", e.Message);
        }
        lock (_gate)
        {
            // Released already: the answer goes out as any other.
            if (held && _holding is not null)
            {
                _heldAnswers.Add(() => onResult(result));
                return;
            }
        }
        mainThread.Post(() => onResult(result));
    }
}
