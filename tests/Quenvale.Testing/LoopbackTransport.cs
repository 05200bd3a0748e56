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

    /// <summary>Requests sent so far.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Told of each request as it is sent (method, address, body or null, headers); it may throw to refuse one.</summary>
    public Action<HttpMethod, string, string?, IReadOnlyDictionary<string, string>?>? Sending { get; init; }

    /// <inheritdoc />
    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        Sending?.Invoke(HttpMethod.Get, url, null, headers);
        Track(SendAsync(new HttpRequestMessage(HttpMethod.Get, url), headers, onResult));
    }

    /// <inheritdoc />
    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        Sending?.Invoke(HttpMethod.Post, url, json, headers);
        Track(SendAsync(new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") },
            headers, onResult));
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

    private async Task SendAsync(HttpRequestMessage request, IReadOnlyDictionary<string, string>? headers, Action<HttpResult> onResult)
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
        mainThread.Post(() => onResult(result));
    }
}
