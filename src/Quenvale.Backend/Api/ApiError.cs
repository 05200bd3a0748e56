namespace Quenvale.Backend.Api;

/// <summary>
/// An error answer of the client API: HTTP status, error name and number (the public API's; no number
/// for a path or HTTP method that does not exist), message and per-field details. Messages quote the
/// caller's input only through <see cref="Echo"/>.
/// </summary>
internal sealed record ApiError(int HttpStatus, string Error, int? ErrorCode, string Message,
    IReadOnlyDictionary<string, string[]>? Details = null, int? RetryAfterSeconds = null)
{
    public static ApiError InvalidParams(string message, string? field = null) =>
        new(400, "InvalidParams", 1000, message, field is null ? null : new Dictionary<string, string[]> { [field] = [message] });

    public static ApiError AccountNotFound(string message = "User not found") => new(400, "AccountNotFound", 1001, message);

    public static ApiError InvalidTitleId() => new(400, "InvalidTitleId", 1004, "The TitleId does not name this title.");

    public static ApiError NameNotAvailable() => new(400, "NameNotAvailable", 1058, "Name not available");

    public static ApiError BodyTooLarge(long maxBytes) =>
        new(413, "BodyTooLarge", 1068, $"The request body is larger than {maxBytes} bytes.");

    public static ApiError ApiNotEnabledForGameClientAccess(string message) => new(403, "APINotEnabledForGameClientAccess", 1082, message);

    public static ApiError InvalidSessionTicket(string message) => new(401, "InvalidSessionTicket", 1100, message);

    public static ApiError ConcurrentEdit() =>
        new(409, "ConcurrentEditError", 1133, "The change conflicted with concurrent changes; try again.");

    public static ApiError InvalidContentType() =>
        new(415, "InvalidContentType", 1144, "The request body must be sent as Content-Type application/json.");

    public static ApiError RateLimitExceeded(int retryAfterSeconds) =>
        new(429, "APIClientRequestRateLimitExceeded", 1199, "Too many calls; wait before calling again.", RetryAfterSeconds: retryAfterSeconds);

    /// <summary>An unknown method or path: the API has no error number for it, only the HTTP status.</summary>
    public static ApiError NotFound() => new(404, "NotFound", null, "The API does not exist.");

    public static ApiError MethodNotAllowed() => new(405, "MethodNotAllowed", null, "The API is called with POST.");

    public static ApiError Internal() => new(500, "InternalServerError", 1110, "An unexpected error occurred.");
}

/// <summary>Thrown by request handling to answer with an <see cref="ApiError"/>.</summary>
internal sealed class ApiException(ApiError error) : Exception(error.Message)
{
    public ApiError Error { get; } = error;
}
