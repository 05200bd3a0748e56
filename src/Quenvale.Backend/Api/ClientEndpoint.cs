using System.Text.Json;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Api;

/// <summary>The authenticated player of a call.</summary>
internal readonly record struct Caller(string PlayerId);

/// <summary>
/// Maps one client operation: checks the session ticket (unless it is a login), reads the JSON
/// body, runs the handler and wraps its result or error in the API's envelope.
/// </summary>
internal static class ClientEndpoint
{
    public const string TicketHeader = "X-Authorization";
    private const int MaxBodyBytes = 64 * 1024;

    public static void MapClient<TRequest>(this IEndpointRouteBuilder routes, string method,
        Func<TRequest, Caller, HttpContext, Task<object>> handler)
        where TRequest : class, new() =>
        routes.MapPost($"/Client/{method}", (Func<HttpContext, Task<IResult>>)(http => RunAsync(http, authenticate: true, handler)));

    public static void MapClientLogin<TRequest>(this IEndpointRouteBuilder routes, string method,
        Func<TRequest, HttpContext, Task<object>> handler)
        where TRequest : class, new() =>
        routes.MapPost($"/Client/{method}", (Func<HttpContext, Task<IResult>>)(http =>
            RunAsync<TRequest>(http, authenticate: false, (request, _, context) => handler(request, context))));

    private static async Task<IResult> RunAsync<TRequest>(HttpContext http, bool authenticate,
        Func<TRequest, Caller, HttpContext, Task<object>> handler)
        where TRequest : class, new()
    {
        try
        {
            var caller = authenticate ? await AuthenticateAsync(http) : default;
            var request = await ReadBodyAsync<TRequest>(http);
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

    private static async Task<Caller> AuthenticateAsync(HttpContext http)
    {
        var ticket = http.Request.Headers[TicketHeader].ToString();
        if (string.IsNullOrEmpty(ticket))
            throw new ApiException(ApiError.InvalidSessionTicket($"The {TicketHeader} header with a session ticket is required."));
        var services = http.RequestServices;
        var store = services.GetRequiredService<IBackendStore>();
        var clock = services.GetRequiredService<ServerClock>();
        var player = await store.PlayerForTicketAsync(Secrets.Hash(ticket), clock.NowMs, http.RequestAborted);
        return player is null
            ? throw new ApiException(ApiError.InvalidSessionTicket("The session ticket is unknown or has expired; log in again."))
            : new Caller(player);
    }

    private static async Task<TRequest> ReadBodyAsync<TRequest>(HttpContext http) where TRequest : class, new()
    {
        if (http.Request.ContentLength > MaxBodyBytes)
            throw new ApiException(ApiError.InvalidParams("The request body is too large."));
        using var buffer = new MemoryStream();
        await http.Request.Body.CopyToAsync(buffer, http.RequestAborted);
        if (buffer.Length > MaxBodyBytes) throw new ApiException(ApiError.InvalidParams("The request body is too large."));
        if (buffer.Length == 0) return new TRequest();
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
            var problem = field is null ? "The request body does not have the expected form." : $"The field '{field}' has the wrong type or form.";
            throw new ApiException(ApiError.InvalidParams(problem, field));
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
