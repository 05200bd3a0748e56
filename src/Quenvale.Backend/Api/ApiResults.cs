using System.Globalization;
using System.Net;

namespace Quenvale.Backend.Api;

/// <summary>The two envelopes every answer comes in; <c>code</c> is always the HTTP status.</summary>
internal static class ApiResults
{
    private sealed record Success(int code, string status, object data);

    private sealed record Failure(
        int code, string status, string error, int? errorCode, string errorMessage,
        IReadOnlyDictionary<string, string[]>? errorDetails, int? retryAfterSeconds);

    /// <summary><c>{ "code": 200, "status": "OK", "data": … }</c>.</summary>
    public static IResult Ok(object data) => Results.Json(new Success(200, "OK", data), ApiJson.Options);

    /// <summary>
    /// <c>{ "code", "status", "error", "errorCode", "errorMessage", "errorDetails" }</c> with the error's HTTP
    /// status; a throttled call also gets <c>retryAfterSeconds</c> and the <c>Retry-After</c> header.
    /// </summary>
    public static IResult Error(ApiError error) => new ErrorResult(error);

    private sealed class ErrorResult(ApiError error) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            Operations.BackendMetrics.Error(error.Error);
            // One line per refusal (throttled ones below Information, so a flood does not flood the log); inside a
            // call with a live ticket its scope names the player. Only the path is logged: bodies and query
            // strings may carry secrets.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quenvale.Backend.Api").Log(
                error.HttpStatus == StatusCodes.Status429TooManyRequests ? LogLevel.Debug : LogLevel.Information,
                "Refused {Path}: {Error} ({Status})", http.Request.Path.Value, error.Error, error.HttpStatus);
            if (error.RetryAfterSeconds is { } wait) http.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
            return Results.Json(
                new Failure(error.HttpStatus, ReasonPhrase(error.HttpStatus), error.Error, error.ErrorCode, error.Message, error.Details,
                    error.RetryAfterSeconds),
                ApiJson.Options, statusCode: error.HttpStatus).ExecuteAsync(http);
        }
    }

    private static string ReasonPhrase(int status) => status switch
    {
        400 => "BadRequest",
        401 => "Unauthorized",
        404 => "NotFound",
        409 => "Conflict",
        413 => "RequestEntityTooLarge",
        429 => "TooManyRequests",
        _ => ((HttpStatusCode)status).ToString(),
    };
}
