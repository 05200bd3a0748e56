/*
 * Stands in for the network in tests: answers queued with Answer are handed out in order, one per
 * post, and the posts are kept in Sent.
 */
using Quenvale.Host.Platform;

namespace Quenvale.BackendClient.Tests.Support;

/// <summary>A transport that answers from a script, at once (inside the call), and records what was sent.</summary>
internal sealed class ScriptedTransport : IHttpTransport
{
    private readonly Queue<HttpResult> _answers = new();

    public List<(string Url, string Json, IReadOnlyDictionary<string, string>? Headers)> Sent { get; } = new();

    public ScriptedTransport Answer(int status, string body, string? error = null)
    {
        // A status outside 200 to 299 gets an error text if none is given, so 401 becomes "HTTP
        // 401".
        _answers.Enqueue(new HttpResult(status, body, status is >= 200 and < 300 ? error : error ?? $"HTTP {status}"));
        return this;
    }

    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
        throw new NotSupportedException("The backend client only posts.");

    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        // Copies the headers so later changes to the caller's dictionary cannot alter the record.
        Sent.Add((url, json, headers is null ? null : new Dictionary<string, string>(headers)));
        onResult(_answers.Count > 0 ? _answers.Dequeue() : new HttpResult(0, "", "No scripted answer."));
    }
}
