using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Api;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// <c>ExecuteCloudScript</c>: runs a function of the catalogue for the calling player. A refusal
/// is a normal answer (<c>success</c> false and a message). An unknown function, like a function
/// that fails inside, is reported in a successful answer: <c>Error</c> "CloudScriptNotFound" and no
/// <c>FunctionResult</c>; envelope errors are for what fails before a function runs.
/// </summary>
internal static class CloudScriptApi
{
    /// <summary>Every function the game calls, by name.</summary>
    public static readonly IReadOnlyDictionary<string, CloudFunction> Catalogue =
        PointsFunctions.All()
            .Concat(TokenFunctions.All())
            .Concat(WithdrawalFunctions.All())
            .Concat(TournamentFunctions.All())
            .Concat(LinkedServiceFunctions.All())
            .Concat(ReferralFunctions.All())
            .Concat(WheelFunctions.All())
            .ToDictionary(function => function.Name, StringComparer.Ordinal);

    public static IEndpointRouteBuilder MapCloudScriptApi(this IEndpointRouteBuilder routes)
    {
        routes.MapClient<ExecuteCloudScriptRequest>("ExecuteCloudScript", ExecuteAsync);
        return routes;
    }

    private static async Task<object> ExecuteAsync(ExecuteCloudScriptRequest request, Caller caller, HttpContext http)
    {
        if (string.IsNullOrEmpty(request.FunctionName))
            throw new ApiException(ApiError.InvalidParams("FunctionName is required.", "FunctionName"));
        if (!Catalogue.TryGetValue(request.FunctionName, out var function))
            return new ExecuteCloudScriptResult(Echo.Of(request.FunctionName), 1, null, [], 0, 0, 0, 0, 0,
                new ScriptExecutionError("CloudScriptNotFound", $"No cloud function named '{Echo.Of(request.FunctionName)}'.", null));

        var services = http.RequestServices;
        var clock = services.GetRequiredService<ServerClock>();
        var context = new FunctionContext
        {
            Function = function.Name,
            PlayerId = caller.PlayerId,
            Args = new FunctionArguments(request.FunctionParameter),
            Options = services.GetRequiredService<IOptions<BackendOptions>>().Value,
            Store = services.GetRequiredService<IBackendStore>(),
            Clock = clock,
            Services = services,
            Cancellation = http.RequestAborted,
        };
        var started = clock.Timestamp;
        object answer;
        try
        {
            answer = await function.Run(context);
        }
        catch (FunctionRefusedException refused)
        {
            answer = CloudAnswers.Refusal(function.Name, function.Shape, refused.Message);
        }
        var seconds = clock.Elapsed(started).TotalSeconds;
        return new ExecuteCloudScriptResult(function.Name, 1, answer, context.Logs, seconds, seconds, 0, 0, 0, null);
    }
}
