/*
 * Sends JSON posts through a real HttpClient and hands each result back through the main-thread
 * queue. PostJson records the request with its frame, starts SendAsync and keeps the task in
 * _inFlight, which _gate guards. SendAsync queues the callback as its last step, so a finished
 * task means a queued result, and WaitForAnswers relies on that. The callbacks themselves run only
 * once the queue is drained.
 */
using System.Text;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Account.Support;

/// <summary>
/// A real HTTP transport to the test server that records what it sends and posts each result to the
/// main-thread queue. <see cref="WaitForAnswers"/> blocks until every result is queued, so the network
/// takes no virtual time: an answer arrives in the frame after its request.
/// </summary>
internal sealed class LoopbackTransport(MainThreadQueue mainThread, Func<long> frame) : IHttpTransport, IDisposable
{
    private readonly HttpClient _client = new();
    private readonly List<Task> _inFlight = new();
    private readonly object _gate = new();

    public List<SentRequest> Sent { get; } = new();

    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
        throw new NotSupportedException("The account layer only posts.");

    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        Sent.Add(SentRequest.From(url, json, headers, frame()));
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (headers is not null)
        {
            foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        }
        var task = SendAsync(request, onResult);
        lock (_gate)
        {
            // Finished tasks have already queued their results, so dropping them loses nothing and
            // keeps the list short.
            _inFlight.RemoveAll(t => t.IsCompleted);
            _inFlight.Add(task);
        }
    }

    public void WaitForAnswers()
    {
        Task[] pending;
        // The copy is taken under the lock but waited on outside it, so a long wait does not block
        // PostJson.
        lock (_gate) pending = [.. _inFlight];
        if (!Task.WaitAll(pending, TimeSpan.FromSeconds(30))) throw new TimeoutException("The backend did not answer within 30 s.");
    }

    public void Dispose() => _client.Dispose();

    private async Task SendAsync(HttpRequestMessage request, Action<HttpResult> onResult)
    {
        HttpResult result;
        try
        {
            using (request)
            {
                using var response = await _client.SendAsync(request).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                var status = (int)response.StatusCode;
                // The body is kept on an error status too; a 404 gives status 404 and the error
                // text "HTTP 404".
                result = new HttpResult(status, body, response.IsSuccessStatusCode ? null : $"HTTP {status}");
            }
        }
        catch (HttpRequestException e)
        {
            // No response means no status code, so the failure is reported as status 0 and the
            // callback still runs.
            result = new HttpResult(0, "", e.Message);
        }
        mainThread.Post(() => onResult(result));
    }
}
