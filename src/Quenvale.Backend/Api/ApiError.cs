namespace Quenvale.Backend.Api;

/// <summary>An error answer of the client API: HTTP status, error name and number, message and per-field details.</summary>
internal sealed record ApiError(int HttpStatus, string Error, int ErrorCode, string Message, IReadOnlyDictionary<string, string[]>? Details = null)
{
    public static ApiError InvalidParams(string message, string? field = null) =>
        new(400, "InvalidParams", 1000, message, field is null ? null : new Dictionary<string, string[]> { [field] = [message] });

    public static ApiError AccountNotFound(string message = "User not found") => new(400, "AccountNotFound", 1001, message);

    public static ApiError NameNotAvailable() => new(400, "NameNotAvailable", 1058, "Name not available");

    public static ApiError ApiNotEnabledForGameClientAccess(string message) => new(403, "APINotEnabledForGameClientAccess", 1082, message);

    public static ApiError InvalidSessionTicket(string message) => new(401, "InvalidSessionTicket", 1100, message);

    public static ApiError ConcurrentEdit() =>
        new(409, "ConcurrentEditError", 1133, "The change conflicted with concurrent changes; try again.");

    public static ApiError CloudScriptNotFound(string name) =>
        new(400, "CloudScriptNotFound", 1136, $"No cloud function named '{name}'.");

    public static ApiError ApiNotFound() => new(404, "APINotFound", 1123, "No such API method.");

    public static ApiError Internal() => new(500, "InternalServerError", 1110, "An unexpected error occurred.");
}

/// <summary>Thrown by request handling to answer with an <see cref="ApiError"/>.</summary>
internal sealed class ApiException(ApiError error) : Exception(error.Message)
{
    public ApiError Error { get; } = error;
}
