using Quenvale.Backend.Accounts;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Api;

/// <summary>
/// Finds the player of a client call from its session ticket before anything else runs, so the call
/// limits count per player and every log line of the call names the player (never the ticket). A call
/// without a live ticket goes on without a player; the operation then refuses it if it needs one.
/// </summary>
internal sealed class CallerMiddleware(RequestDelegate next, IBackendStore store, ServerClock clock, ILogger<CallerMiddleware> logger)
{
    private const string ItemKey = "Quenvale.Caller";

    /// <summary>Longer headers are no ticket of ours (43 characters) and are not looked up.</summary>
    private const int MaxTicketLength = 256;

    public async Task InvokeAsync(HttpContext http)
    {
        var ticket = http.Request.Headers[ClientEndpoint.TicketHeader].ToString();
        if (ticket.Length is 0 or > MaxTicketLength || !http.Request.Path.StartsWithSegments("/Client"))
        {
            await next(http);
            return;
        }
        var player = await store.PlayerForTicketAsync(Secrets.Hash(ticket), clock.NowMs, http.RequestAborted);
        if (player is null)
        {
            await next(http);
            return;
        }
        http.Items[ItemKey] = new Caller(player);
        using (logger.BeginScope(new Dictionary<string, object> { ["PlayerId"] = player }))
            await next(http);
    }

    /// <summary>The call's player, when its ticket is live.</summary>
    public static Caller? Of(HttpContext http) => http.Items.TryGetValue(ItemKey, out var caller) ? (Caller?)caller : null;
}
