/*
 * Decides for BackendApi which of a call's two callbacks runs and what it receives. The answer
 * passes through checks in order: did one arrive, is it JSON, is its root an object, does it
 * report success. Only then is the data deserialized; an envelope that reports failure becomes an
 * error with the service's own fields, and an answer that cannot be read becomes a JsonParseError.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Quenvale.Host.Platform;

namespace Quenvale.BackendClient;

/// <summary>
/// Turns an HTTP result into the call's data or a <see cref="BackendError"/>: success is
/// <c>{ "code": 200, "status": "OK", "data": … }</c>; an error is
/// <c>{ "code", "status", "error", "errorCode", "errorMessage", "errorDetails", "retryAfterSeconds" }</c>.
/// Anything else (no answer, not JSON, data of the wrong form) is a client-side error. Never throws.
/// </summary>
internal static class AnswerReader
{
    /// <summary>
    /// Exactly one out value is set: data when the result is true, error when it is false.
    /// BackendApi.Complete dereferences whichever applies without a null check, so each new exit
    /// must keep this pairing.
    /// </summary>
    public static bool TryRead<TResult>(string endpoint, HttpResult http, out TResult? data, out BackendError? error)
        where TResult : class
    {
        data = null;
        error = null;
        // Status 0 means no answer, so this test comes before the body is parsed.
        if (http.StatusCode == 0)
        {
            error = BackendError.Client(endpoint, "ConnectionError", BackendErrorCode.ConnectionError,
                http.Error ?? "No answer arrived from the backend.");
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(http.Body);
        }
        catch (JsonException)
        {
            error = Unreadable(endpoint, http, "The answer is not JSON.");
            return false;
        }
        // Elements read from the document are valid only until it is disposed, so the result and
        // the error are both built inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = Unreadable(endpoint, http, "The answer is not the API's envelope.");
                return false;
            }
            // The envelope's code outranks the HTTP status: HTTP 200 with code 503 ends as an
            // error carrying 503. The mere presence of errorCode, even as null, also rules out
            // success.
            var code = IntOf(root, "code") ?? http.StatusCode;
            if (http.IsSuccess && code is >= 200 and < 300 && !root.TryGetProperty("errorCode", out _))
                return TryReadData(endpoint, http, root, out data, out error);
            error = ReadError(endpoint, http, root, code);
            return false;
        }
    }

    private static bool TryReadData<TResult>(string endpoint, HttpResult http, JsonElement root, out TResult? data, out BackendError? error)
        where TResult : class
    {
        error = null;
        data = null;
        if (!root.TryGetProperty("data", out var element) || element.ValueKind != JsonValueKind.Object)
        {
            error = Unreadable(endpoint, http, "The answer has no data.");
            return false;
        }
        try
        {
            data = element.Deserialize<TResult>(ClientJson.Options);
        }
        catch (JsonException e)
        {
            error = Unreadable(endpoint, http, $"The answer's data does not have the expected form: {e.Message}");
            return false;
        }
        if (data is null)
        {
            error = Unreadable(endpoint, http, "The answer's data is empty.");
            return false;
        }
        return true;
    }

    private static BackendError ReadError(string endpoint, HttpResult http, JsonElement root, int code)
    {
        var status = TextOf(root, "status") ?? http.Error ?? "Error";
        var name = TextOf(root, "error") ?? "ServiceError";
        // BackendApi compares this number to decide whether to renew the session, so a missing or
        // non-integer errorCode becomes 0.
        var number = IntOf(root, "errorCode") ?? 0;
        var message = TextOf(root, "errorMessage") ?? http.Error ?? "The backend refused the call.";
        Dictionary<string, IReadOnlyList<string>>? details = null;
        if (root.TryGetProperty("errorDetails", out var detailElement) && detailElement.ValueKind == JsonValueKind.Object)
        {
            details = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
            foreach (var field in detailElement.EnumerateObject())
            {
                var texts = new List<string>();
                if (field.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var text in field.Value.EnumerateArray())
                    {
                        texts.Add(text.ValueKind == JsonValueKind.String ? text.GetString()! : text.GetRawText());
                    }
                }
                else if (field.Value.ValueKind == JsonValueKind.String) texts.Add(field.Value.GetString()!);
                // The indexer lets a repeated field name replace the earlier entry, where Add
                // would throw. A value that is neither array nor string leaves an empty list.
                details[field.Name] = texts;
            }
        }
        return new BackendError(endpoint, code, status, name, number, message, details, IntOf(root, "retryAfterSeconds"));
    }

    /// <summary>
    /// On a failed status the transport's error leads the message: status 502 without one gives
    /// "HTTP 502. The answer is not JSON."
    /// </summary>
    private static BackendError Unreadable(string endpoint, HttpResult http, string why)
    {
        var message = http.IsSuccess ? why : $"{http.Error ?? "HTTP " + http.StatusCode.ToString(CultureInfo.InvariantCulture)}. {why}";
        return new BackendError(endpoint, http.StatusCode, http.IsSuccess ? "OK" : "Error", "JsonParseError", BackendErrorCode.JsonParseError, message);
    }

    private static string? TextOf(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>
    /// A number with a fraction or beyond the 32-bit range gives null, so the caller's fallback
    /// applies.
    /// </summary>
    private static int? IntOf(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;
}
