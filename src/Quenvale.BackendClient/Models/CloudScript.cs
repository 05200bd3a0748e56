using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenvale.BackendClient.Models;

/// <summary>Which revision of the title's cloud functions runs.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<CloudScriptRevisionOption>))]
public enum CloudScriptRevisionOption
{
    /// <summary>The published revision.</summary>
    Live,

    /// <summary>The newest revision.</summary>
    Latest,

    /// <summary>The revision named by <see cref="ExecuteCloudScriptRequest.SpecificRevision"/>.</summary>
    Specific,
}

/// <summary><c>ExecuteCloudScript</c>: runs a cloud function of the title for the caller.</summary>
public sealed class ExecuteCloudScriptRequest
{
    /// <summary>The function's name, for example "getPoints".</summary>
    public string? FunctionName { get; set; }

    /// <summary>The function's arguments: any value that maps to JSON (an object with named fields, a dictionary), or null.</summary>
    public object? FunctionParameter { get; set; }

    /// <summary>Ask for a PlayStream event about the call.</summary>
    public bool? GeneratePlayStreamEvent { get; set; }

    /// <summary>Which revision runs; null is the live one.</summary>
    public CloudScriptRevisionOption? RevisionSelection { get; set; }

    /// <summary>The revision when <see cref="RevisionSelection"/> is <see cref="CloudScriptRevisionOption.Specific"/>.</summary>
    public int? SpecificRevision { get; set; }
}

/// <summary>A line a cloud function logged.</summary>
public sealed class LogStatement
{
    /// <summary>"Debug", "Info" or "Error".</summary>
    public string? Level { get; set; }

    /// <summary>The text.</summary>
    public string? Message { get; set; }

    /// <summary>Attached data, as JSON.</summary>
    public JsonElement? Data { get; set; }
}

/// <summary>Why a cloud function itself failed (the call still succeeded).</summary>
public sealed class ScriptExecutionError
{
    /// <summary>The failure's name.</summary>
    public string? Error { get; set; }

    /// <summary>The explanation.</summary>
    public string? Message { get; set; }

    /// <summary>Where it failed.</summary>
    public string? StackTrace { get; set; }
}

/// <summary>The result of <c>ExecuteCloudScript</c>.</summary>
public sealed class ExecuteCloudScriptResult
{
    /// <summary>The function that ran.</summary>
    public string? FunctionName { get; set; }

    /// <summary>The revision that ran.</summary>
    public int Revision { get; set; }

    /// <summary>What the function returned, as JSON; null when it returned nothing.</summary>
    public JsonElement? FunctionResult { get; set; }

    /// <summary>The lines the function logged.</summary>
    public List<LogStatement> Logs { get; set; } = [];

    /// <summary>Wall-clock seconds the function ran.</summary>
    public double ExecutionTimeSeconds { get; set; }

    /// <summary>Processor seconds the function used.</summary>
    public double ProcessorTimeSeconds { get; set; }

    /// <summary>Memory the function used, in bytes.</summary>
    public long MemoryConsumedBytes { get; set; }

    /// <summary>Service calls the function made.</summary>
    public int APIRequestsIssued { get; set; }

    /// <summary>HTTP requests the function made.</summary>
    public int HttpRequestsIssued { get; set; }

    /// <summary>Set when the function itself failed.</summary>
    public ScriptExecutionError? Error { get; set; }

    /// <summary>The function's result as JSON text, or null when it returned nothing (JSON null included).</summary>
    [JsonIgnore]
    public string? FunctionResultJson =>
        FunctionResult is { ValueKind: not (JsonValueKind.Null or JsonValueKind.Undefined) } result ? result.GetRawText() : null;
}
