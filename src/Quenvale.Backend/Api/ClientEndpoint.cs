using System.Text.Json;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.Net.Http.Headers;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Api;

/// <summary>The authenticated player of a call.</summary>
internal readonly record struct Caller(string PlayerId);

/// <summary>
/// Maps one client operation: checks the session ticket (unless it is a login), reads the JSON
/// body, runs the handler and wraps its result or error in the API's envelope. The server itself
/// caps the body at <see cref="MaxBodyBytes"/> whatever the transport (a declared length or a
/// chunked body), so no caller can make it buffer more; the caller is found by
/// <see cref="CallerMiddleware"/>.
/// </summary>
internal static class ClientEndpoint
{
    public const string TicketHeader = "X-Authorization";
    public const int MaxBodyBytes = 64 * 1024;

    public static RouteHandlerBuilder MapClient<TRequest>(this IEndpointRouteBuilder routes, string method,
        Func<TRequest, Caller, HttpContext, Task<object>> handler)
        where TRequest : class, new() =>
        routes.MapPost($"/Client/{method}", (Func<HttpContext, Task<IResult>>)(http => RunAsync(http, authenticate: true, handler)))
            .WithMetadata(new BodySizeLimit(MaxBodyBytes)).WithName(method).Accepts<TRequest>("application/json");

    public static RouteHandlerBuilder MapClientLogin<TRequest>(this IEndpointRouteBuilder routes, string method,
        Func<TRequest, HttpContext, Task<object>> handler)
        where TRequest : class, new() =>
        routes.MapPost($"/Client/{method}", (Func<HttpContext, Task<IResult>>)(http =>
            RunAsync<TRequest>(http, authenticate: false, (request, _, context) => handler(request, context))))
            .WithMetadata(new BodySizeLimit(MaxBodyBytes)).WithName(method).Accepts<TRequest>("application/json");

    /// <summary>The body cap Kestrel enforces for one endpoint while the body is read.</summary>
    private sealed record BodySizeLimit(long? MaxRequestBodySize) : IRequestSizeLimitMetadata;

    private static async Task<IResult> RunAsync<TRequest>(HttpContext http, bool authenticate,
        Func<TRequest, Caller, HttpContext, Task<object>> handler)
        where TRequest : class, new()
    {
        try
        {
            if (!HasJsonContentType(http.Request, out var declared) && declared) throw new ApiException(ApiError.InvalidContentType());
            var caller = authenticate ? Authenticate(http) : default;
            var request = await ReadBodyAsync<TRequest>(http, contentTypeDeclared: declared);
            return ApiResults.Ok(await handler(request, caller, http));
        }
        catch (ApiException refused)
        {
            return ApiResults.Error(refused.Error);
        }
        catch (StoreConflictException)
        {
            return ApiResults.Error(ApiError.ConcurrentEdit());
        }
    }

    private static Caller Authenticate(HttpContext http)
    {
        if (CallerMiddleware.Of(http) is { } caller) return caller;
        throw new ApiException(string.IsNullOrEmpty(http.Request.Headers[TicketHeader].ToString())
            ? ApiError.InvalidSessionTicket($"The {TicketHeader} header with a session ticket is required.")
            : ApiError.InvalidSessionTicket("The session ticket is unknown or has expired; log in again."));
    }

    /// <summary>
    /// True for application/json (parameters such as a charset allowed); <paramref name="declared"/> tells whether
    /// the request named a type at all (an empty body may come without one).
    /// </summary>
    private static bool HasJsonContentType(HttpRequest request, out bool declared)
    {
        declared = !string.IsNullOrEmpty(request.ContentType);
        return declared && MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            && type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<TRequest> ReadBodyAsync<TRequest>(HttpContext http, bool contentTypeDeclared) where TRequest : class, new()
    {
        if (http.Request.ContentLength > MaxBodyBytes) throw new ApiException(ApiError.BodyTooLarge(MaxBodyBytes));
        using var buffer = new MemoryStream();
        try
        {
            // Read in pieces and stop past the cap, so even a server without a per-request cap never holds more.
            var piece = new byte[16 * 1024];
            int read;
            while ((read = await http.Request.Body.ReadAsync(piece, http.RequestAborted)) > 0)
            {
                if (buffer.Length + read > MaxBodyBytes) throw new ApiException(ApiError.BodyTooLarge(MaxBodyBytes));
                buffer.Write(piece, 0, read);
            }
        }
        catch (BadHttpRequestException tooLarge) when (tooLarge.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new ApiException(ApiError.BodyTooLarge(MaxBodyBytes));
        }
        if (buffer.Length == 0) return new TRequest();
        if (!contentTypeDeclared) throw new ApiException(ApiError.InvalidContentType());
        var body = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        try
        {
            return JsonSerializer.Deserialize<TRequest>(body.Span, ApiJson.Options) ?? new TRequest();
        }
        catch (JsonException error)
        {
            // Only a refused body is read a second time, to tell broken JSON from JSON of the wrong form.
            if (!IsJson(body)) throw new ApiException(ApiError.InvalidParams("The request body is not valid JSON."));
            var field = error.Path is { Length: > 2 } path ? path[2..] : null;
            var problem = field is null ? "The request body does not have the expected form." : $"The field '{Echo.Of(field)}' has the wrong type or form.";
            throw new ApiException(ApiError.InvalidParams(problem, field is null ? null : Echo.Of(field)));
        }
    }

    private static bool IsJson(ReadOnlyMemory<byte> body)
    {
        try
        {
            using (JsonDocument.Parse(body)) return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
