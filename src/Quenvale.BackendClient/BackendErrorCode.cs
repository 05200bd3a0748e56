namespace Quenvale.BackendClient;

/// <summary>
/// Error numbers of <see cref="BackendError.ErrorCode"/>. The service's own numbers (1000 and up) are
/// the public API's; the small numbers are failures the client detects before or instead of an answer
/// (their <see cref="BackendError.HttpCode"/> is 0).
/// </summary>
public static class BackendErrorCode
{
    /// <summary>No answer arrived: the service was unreachable, refused the connection or timed out.</summary>
    public const int ConnectionError = 2;

    /// <summary>An answer arrived but was not the API's envelope, or its data did not have the expected form.</summary>
    public const int JsonParseError = 3;

    /// <summary>The call needs a session and no login has succeeded yet.</summary>
    public const int NotLoggedIn = 4;

    /// <summary>No backend address is configured (see <see cref="BackendClientSettings.UnavailableReason"/>), or no title id for a login.</summary>
    public const int NotConfigured = 5;

    /// <summary>A cloud function failed inside (the answer's <c>Error</c> names how); the call itself arrived.</summary>
    public const int CloudScriptFailed = 6;

    /// <summary>A request field is missing, malformed or out of range (the details name the field).</summary>
    public const int InvalidParams = 1000;

    /// <summary>No account matches.</summary>
    public const int AccountNotFound = 1001;

    /// <summary>The login named another title.</summary>
    public const int InvalidTitleId = 1004;

    /// <summary>The display name is taken.</summary>
    public const int NameNotAvailable = 1058;

    /// <summary>The balance does not cover the change.</summary>
    public const int InsufficientFunds = 1059;

    /// <summary>The request body is larger than the service takes (HTTP 413).</summary>
    public const int BodyTooLarge = 1068;

    /// <summary>The call needs a session and carried no ticket (HTTP 401).</summary>
    public const int NotAuthenticated = 1074;

    /// <summary>The statistic may be written by the server only (HTTP 403).</summary>
    public const int APINotEnabledForGameClientAccess = 1082;

    /// <summary>The session ticket is missing, unknown or expired.</summary>
    public const int InvalidSessionTicket = 1100;

    /// <summary>The change conflicted with a concurrent one (HTTP 409).</summary>
    public const int ConcurrentEditError = 1133;

    /// <summary>The request body was not sent as application/json.</summary>
    public const int InvalidContentType = 1144;

    /// <summary>No cloud function has that name.</summary>
    public const int CloudScriptNotFound = 1136;

    /// <summary>Too many calls (HTTP 429); see <see cref="BackendError.RetryAfterSeconds"/>.</summary>
    public const int APIClientRequestRateLimitExceeded = 1199;

    /// <summary>The display name was refused as profane.</summary>
    public const int ProfaneDisplayName = 1234;

    /// <summary>Too many concurrent calls.</summary>
    public const int APIConcurrentRequestLimitExceeded = 1342;
}
