using System.Text.Json;
using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.StandIns;

/// <summary>
/// Stand-in for the wallet service's web login ("/login" with <c>apiKey</c>, <c>redirectUrl</c> and
/// an optional <c>state</c>). Only registered return links are redirected to (a registered loopback
/// link without a port stands for that link on any port of 127.0.0.1, as native apps listen on a
/// port of their own). GET shows a sign-in form; POST issues a wallet token (stored hashed,
/// expiring) and redirects to the return link with <c>response</c> = the connection message
/// {success, message, data {email, token}} and the <c>state</c> it was given, so the game can tell
/// its own return from a forged one. A wrong API key is answered on the return link with success false.
/// </summary>
internal static class WalletStandInApi
{
    private sealed record ConnectionData(string email, string token);

    private sealed record ConnectionMessage(bool success, string message, ConnectionData? data);

    public static IEndpointRouteBuilder MapWalletStandInApi(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/login", ShowLogin);
        routes.MapPost("/login", (Func<HttpContext, Task<IResult>>)LoginAsync).DisableAntiforgery();
        return routes;
    }

    private static IResult ShowLogin(HttpContext http)
    {
        string apiKey = http.Request.Query["apiKey"].ToString(), redirectUrl = http.Request.Query["redirectUrl"].ToString(),
            state = http.Request.Query["state"].ToString();
        var options = Options(http);
        if (!options.IsRegistered(redirectUrl)) return StandInPages.Error("redirectUrl is not registered.");
        if (!IsState(state)) return StandInPages.Error("state must be up to 128 letters, digits, '-', '.', '_' or '~'.");
        if (!Secrets.EqualsInConstantTime(apiKey, options.ApiKey)) return Answer(redirectUrl, state, new ConnectionMessage(false, "Invalid API key.", null));
        var form =
            $"""
            <form method="post" action="/login">
            {StandInPages.Hidden("apiKey", apiKey)}{StandInPages.Hidden("redirectUrl", redirectUrl)}{StandInPages.Hidden("state", state)}
            <p><label>E-mail <input name="email" value="player@example.com"></label></p>
            <button>Connect</button>
            </form>
            """;
        return StandInPages.Page("Wallet login (stand-in)", form);
    }

    private static async Task<IResult> LoginAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType) return StandInPages.Error("Expected a form.");
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        string apiKey = form["apiKey"].ToString(), redirectUrl = form["redirectUrl"].ToString(), email = form["email"].ToString(),
            state = form["state"].ToString();
        var options = Options(http);
        if (!options.IsRegistered(redirectUrl)) return StandInPages.Error("redirectUrl is not registered.");
        if (!IsState(state)) return StandInPages.Error("state must be up to 128 letters, digits, '-', '.', '_' or '~'.");
        if (!Secrets.EqualsInConstantTime(apiKey, options.ApiKey)) return Answer(redirectUrl, state, new ConnectionMessage(false, "Invalid API key.", null));
        if (email.Length is < 3 or > 254 || !email.Contains('@', StringComparison.Ordinal))
            return Answer(redirectUrl, state, new ConnectionMessage(false, "Enter an e-mail address.", null));

        var clock = http.RequestServices.GetRequiredService<ServerClock>();
        var token = Secrets.NewToken();
        await http.RequestServices.GetRequiredService<IBackendStore>().StoreWalletTokenAsync(
            Secrets.Hash(token), email, clock.NowMs + (long)options.TokenLifetime.TotalMilliseconds, http.RequestAborted);
        return Answer(redirectUrl, state, new ConnectionMessage(true, "Connected.", new ConnectionData(email, token)));
    }

    private static IResult Answer(string redirectUrl, string state, ConnectionMessage message) =>
        state.Length == 0
            ? StandInPages.Redirect(redirectUrl, ("response", JsonSerializer.Serialize(message)))
            : StandInPages.Redirect(redirectUrl, ("response", JsonSerializer.Serialize(message)), ("state", state));

    private static bool IsState(string state) =>
        state.Length <= 128 && state.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');

    private static WalletOptions Options(HttpContext http) =>
        http.RequestServices.GetRequiredService<IOptions<BackendOptions>>().Value.Wallet;
}
