using System.Globalization;
using System.Text;

namespace Quenvale.BackendClient;

/// <summary>
/// A failed call, in the public API's error form: the HTTP <see cref="HttpCode"/> and <see cref="HttpStatus"/>,
/// the error name <see cref="Error"/>, its number <see cref="ErrorCode"/>, the <see cref="ErrorMessage"/> and
/// per-field <see cref="ErrorDetails"/>. Failures the client detects itself (no answer, an unreadable answer,
/// no session, nothing configured) have <see cref="HttpCode"/> 0 and a number of <see cref="BackendErrorCode"/>.
/// </summary>
/// <remarks>
/// <see cref="GenerateErrorReport"/> is the readable text for logs. Neither it nor any other member carries the
/// request's body or headers, so a report never contains a session ticket.
/// </remarks>
public sealed class BackendError
{
    private static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> NoDetails = new Dictionary<string, IReadOnlyList<string>>();

    /// <summary>Creates an error report.</summary>
    public BackendError(string apiEndpoint, int httpCode, string httpStatus, string error, int errorCode, string errorMessage,
        IReadOnlyDictionary<string, IReadOnlyList<string>>? errorDetails = null, int? retryAfterSeconds = null)
    {
        ApiEndpoint = apiEndpoint;
        HttpCode = httpCode;
        HttpStatus = httpStatus;
        Error = error;
        ErrorCode = errorCode;
        ErrorMessage = errorMessage;
        ErrorDetails = errorDetails ?? NoDetails;
        RetryAfterSeconds = retryAfterSeconds;
    }

    /// <summary>The call's path, for example "/Client/LoginWithCustomID".</summary>
    public string ApiEndpoint { get; }

    /// <summary>The HTTP status of the answer (the envelope's <c>code</c>), or 0 when the client detected the failure.</summary>
    public int HttpCode { get; }

    /// <summary>The envelope's <c>status</c>, for example "BadRequest"; for client-side failures a short word such as "ClientError".</summary>
    public string HttpStatus { get; }

    /// <summary>The error's name (<c>error</c>), for example "NameNotAvailable".</summary>
    public string Error { get; }

    /// <summary>The error's number (<c>errorCode</c>); see <see cref="BackendErrorCode"/>.</summary>
    public int ErrorCode { get; }

    /// <summary>The service's explanation (<c>errorMessage</c>), or the client's.</summary>
    public string ErrorMessage { get; }

    /// <summary>Per-field explanations (<c>errorDetails</c>); empty when there are none.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> ErrorDetails { get; }

    /// <summary>Seconds to wait before calling again, sent with HTTP 429; null otherwise.</summary>
    public int? RetryAfterSeconds { get; }

    /// <summary>
    /// The readable report for logs: endpoint, name, number and HTTP status, message, then one line per
    /// detail field, for example
    /// <c>/Client/UpdateUserTitleDisplayName: NameNotAvailable (1058, HTTP 400 BadRequest): Name not available</c>.
    /// </summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder();
        report.Append(ApiEndpoint).Append(": ").Append(Error).Append(" (").Append(ErrorCode.ToString(CultureInfo.InvariantCulture));
        if (HttpCode != 0) report.Append(", HTTP ").Append(HttpCode.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(HttpStatus);
        report.Append("): ").Append(ErrorMessage);
        foreach (var (field, texts) in ErrorDetails)
        {
            report.Append('\n').Append(field).Append(": ").AppendJoin("; ", texts);
        }
        if (RetryAfterSeconds is { } wait) report.Append("\nretry after ").Append(wait.ToString(CultureInfo.InvariantCulture)).Append(" s");
        return report.ToString();
    }

    /// <inheritdoc />
    public override string ToString() => GenerateErrorReport();

    internal static BackendError Client(string endpoint, string error, int code, string message) =>
        new(endpoint, 0, "ClientError", error, code, message);
}
