using System.Text.Json;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Account.Support;

/// <summary>
/// A backend that answers from a script, for answers the real server cannot be made to give: logins
/// succeed with a fixed ticket, each cloud function answers with its scripted result (a JSON text) or
/// error, anything unscripted answers an empty success. Answers come at once; the client delivers them
/// on the next drain.
/// </summary>
internal sealed class ScriptedBackend(Func<long> frame) : IHttpTransport
{
    public const string Ticket = "scripted-session-ticket-0123456789";
    public const string PlayerId = "SCRIPTEDPLAYER01";

    private readonly Dictionary<string, Queue<string>> _results = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _errors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _methodData = new(StringComparer.Ordinal);

    public List<SentRequest> Sent { get; } = new();

    /// <summary>The "PT" and "SR" the login reports.</summary>
    public (int Points, int Redeemed) LoginCurrencies { get; set; }

    /// <summary>The function's next answer (a <c>FunctionResult</c> JSON text); several queue up in order.</summary>
    public ScriptedBackend Answer(string function, string functionResultJson)
    {
        if (!_results.TryGetValue(function, out var queue)) _results[function] = queue = new Queue<string>();
        queue.Enqueue(functionResultJson);
        return this;
    }

    /// <summary>Every call of this API method answers with this <c>data</c> JSON text.</summary>
    public ScriptedBackend AnswerMethod(string method, string dataJson)
    {
        _methodData[method] = dataJson;
        return this;
    }

    /// <summary>Every call of this method or cloud function fails with an API error.</summary>
    public ScriptedBackend Fail(string methodOrFunction, int httpCode = 400, string error = "InvalidParams", int errorCode = 1000,
        string message = "scripted refusal")
    {
        _errors[methodOrFunction] = JsonSerializer.Serialize(new { code = httpCode, status = "BadRequest", error, errorCode, errorMessage = message });
        return this;
    }

    /// <summary>Calls of this method or cloud function answer again as they would without <see cref="Fail"/>.</summary>
    public ScriptedBackend Recover(string methodOrFunction)
    {
        _errors.Remove(methodOrFunction);
        return this;
    }

    /// <summary>What the time service at "/api/ip" answers (the trusted time of the withdraw panel).</summary>
    public DateTimeOffset TimeNow { get; set; } = new(2024, 1, 3, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Time-service requests answered so far.</summary>
    public int TimeRequests { get; private set; }

    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        if (!url.EndsWith("/api/ip", StringComparison.Ordinal)) throw new NotSupportedException("Only the time service is fetched: " + url);
        TimeRequests++;
        onResult(new HttpResult(200, "{\"datetime\":\"" + TimeNow.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffffzzz", System.Globalization.CultureInfo.InvariantCulture) + "\"}", null));
    }

    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null)
    {
        var sent = SentRequest.From(url, json, headers, frame());
        Sent.Add(sent);
        if (_errors.TryGetValue(sent.Function ?? sent.Method, out var error) || _errors.TryGetValue(sent.Method, out error))
        {
            onResult(new HttpResult(400, error, "HTTP 400"));
            return;
        }
        onResult(new HttpResult(200, "{\"code\":200,\"status\":\"OK\",\"data\":" + Data(sent) + "}", null));
    }

    private string Data(SentRequest sent)
    {
        switch (sent.Method)
        {
            case "LoginWithCustomID":
                return JsonSerializer.Serialize(new
                {
                    PlayFabId = PlayerId, SessionTicket = Ticket, NewlyCreated = false,
                    InfoResultPayload = new { UserVirtualCurrency = new Dictionary<string, int> { ["PT"] = LoginCurrencies.Points, ["SR"] = LoginCurrencies.Redeemed } },
                });
            case "ExecuteCloudScript":
                var result = _results.TryGetValue(sent.Function!, out var queue) && queue.Count > 0 ? queue.Dequeue() : "null";
                return JsonSerializer.Serialize(new { FunctionName = sent.Function, Revision = 1 })[..^1] + ",\"FunctionResult\":" + result + "}";
            default:
                return _methodData.GetValueOrDefault(sent.Method, "{}");
        }
    }
}
