using System.Diagnostics.CodeAnalysis;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    private static readonly Action<ExecuteCloudScriptResult> IgnoreResult = static _ => { };
    private static readonly Action<BackendError> IgnoreError = static _ => { };

    /// <summary>Runs a cloud function with named arguments (an object whose members are the argument names).</summary>
    private void RunCloudScript(string functionName, object? parameter, bool playStreamEvent,
        Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError)
    {
        if (Backend is null)
        {
            var error = BackendErrorFor(functionName);
            Host.MainThread.Post(() => onError(error));
            return;
        }
        Backend.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = functionName,
            FunctionParameter = parameter,
            GeneratePlayStreamEvent = playStreamEvent ? true : null,
        }, onSuccess, onError);
    }

    private static BackendError BackendErrorFor(string functionName) =>
        new("/Client/ExecuteCloudScript", 0, "ClientError", "NotConfigured", BackendErrorCode.NotConfigured,
            $"No backend client is configured; {functionName} was not sent.");

    /// <summary>Maps a function result onto an answer record; a missing or malformed result is logged and yields null.</summary>
    private T? MapAnswer<[DynamicallyAccessedMembers(JsonMapper.Mapped)] T>(ExecuteCloudScriptResult result) where T : class
    {
        if (CloudAnswer.TryMap<T>(result, out var answer, out var problem)) return answer;
        Log.Warning($"The answer of {result.FunctionName} could not be read: {problem}");
        return null;
    }

    /// <summary>The current calendar time as whole seconds since the Unix epoch.</summary>
    private long UnixTimestamp() => UtcClock.GetUtcNow().ToUnixTimeSeconds();
}
