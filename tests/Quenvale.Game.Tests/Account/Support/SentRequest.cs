using System.Text.Json;

namespace Quenvale.Game.Tests.Account.Support;

/// <summary>One request the game sent to the backend: the API method, the cloud function (if any) and the JSON body.</summary>
internal sealed record SentRequest(string Method, string? Function, string Json, string? Ticket, long Frame)
{
    public static SentRequest From(string url, string json, IReadOnlyDictionary<string, string>? headers, long frame)
    {
        var method = url[(url.LastIndexOf('/') + 1)..];
        string? function = null;
        if (method == "ExecuteCloudScript")
        {
            using var body = JsonDocument.Parse(json);
            function = body.RootElement.GetProperty("FunctionName").GetString();
        }
        return new SentRequest(method, function, json, headers?.GetValueOrDefault("X-Authorization"), frame);
    }

    /// <summary>"Method" or "ExecuteCloudScript:function".</summary>
    public string Name => Function is null ? Method : Method + ":" + Function;

    /// <summary>The cloud function's parameter object.</summary>
    public JsonElement Parameter
    {
        get
        {
            using var body = JsonDocument.Parse(Json);
            return body.RootElement.GetProperty("FunctionParameter").Clone();
        }
    }

    public JsonElement Body
    {
        get
        {
            using var body = JsonDocument.Parse(Json);
            return body.RootElement.Clone();
        }
    }
}
