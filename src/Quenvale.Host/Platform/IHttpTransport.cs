namespace Quenvale.Host.Platform;

/// <summary>The outcome of an HTTP request.</summary>
/// <param name="StatusCode">The HTTP status, or 0 when no answer arrived (connection failure, timeout).</param>
/// <param name="Body">The answer's body as text; empty when none arrived.</param>
/// <param name="Error">Why the request failed, or null on a 2xx answer.</param>
public sealed record HttpResult(int StatusCode, string Body, string? Error)
{
    /// <summary>True for a 2xx answer.</summary>
    public bool IsSuccess => Error is null && StatusCode is >= 200 and < 300;
}

/// <summary>
/// Sends HTTP requests off the main thread and delivers each result on the main thread between
/// frames, through the callback given with the request.
/// </summary>
public interface IHttpTransport
{
    /// <summary>Sends a GET request.</summary>
    void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null);

    /// <summary>Sends a POST request with a JSON body.</summary>
    void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null);
}
