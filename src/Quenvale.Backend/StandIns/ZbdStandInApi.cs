/*
 * Plays the consent step of an OAuth login with PKCE. The GET handler validates the query and
 * writes it into hidden form fields; the POST handler reads the same fields back, validates them
 * again through the shared check, and stores a code record under the code's hash. The server keeps
 * nothing between the two requests, so the form carries the whole request. StandInZbdService later
 * consumes the stored record and compares its client, redirect address and challenge with the
 * exchange.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Quenvale.Backend.Accounts;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.StandIns;

/// <summary>
/// Stand-in for ZBD's OAuth 2.0 authorisation page ("v0/oauth2/authorize"). GET checks the
/// query (configured client id, registered redirect address, response_type "code", S256 with a
/// 43-character challenge, a state) and shows a consent page; POST issues a single-use code
/// for the chosen gamer tag and e-mail and redirects back with the code and the state. A state
/// can be used for one code only, so a replayed consent is refused. A request with a wrong
/// client or redirect address is never redirected.
/// </summary>
internal static partial class ZbdStandInApi
{
    public const string AuthorizePath = "/v0/oauth2/authorize";

    public static IEndpointRouteBuilder MapZbdStandInApi(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(AuthorizePath, ShowConsent);
        // The cast selects the overload that executes the returned IResult; a bare method group
        // would also fit RequestDelegate, which ignores the result. Antiforgery is off because the
        // form carries no such token.
        routes.MapPost(AuthorizePath, (Func<HttpContext, Task<IResult>>)ConsentAsync).DisableAntiforgery();
        return routes;
    }

    /// <summary>
    /// A parameter missing from the request is null here, so Problem must reject nulls before the
    /// handlers apply '!' to a property.
    /// </summary>
    private sealed record AuthorizeRequest(string? ClientId, string? RedirectUri, string? ResponseType, string? Challenge, string? Method, string? State, string? Scope);

    private static IResult ShowConsent(HttpContext http)
    {
        var query = http.Request.Query;
        var request = new AuthorizeRequest(query["client_id"], query["redirect_uri"], query["response_type"],
            query["code_challenge"], query["code_challenge_method"], query["state"], query["scope"]);
        if (Problem(request, Options(http)) is { } problem) return StandInPages.Error(problem);
        var form =
            $"""
            <p>The game <b>{StandInPages.Encode(request.ClientId)}</b> asks to see your ZEBEDEE gamer tag and e-mail.</p>
            <form method="post" action="{AuthorizePath}">
            {StandInPages.Hidden("client_id", request.ClientId)}{StandInPages.Hidden("redirect_uri", request.RedirectUri)}
            {StandInPages.Hidden("response_type", request.ResponseType)}{StandInPages.Hidden("code_challenge", request.Challenge)}
            {StandInPages.Hidden("code_challenge_method", request.Method)}{StandInPages.Hidden("state", request.State)}
            {StandInPages.Hidden("scope", request.Scope)}
            <p><label>Gamer tag <input name="gamertag" value="player"></label></p>
            <p><label>E-mail <input name="email" value="player@example.com"></label></p>
            <button name="decision" value="allow">Allow</button> <button name="decision" value="deny">Deny</button>
            </form>
            """;
        return StandInPages.Page("ZEBEDEE login (stand-in)", form);
    }

    private static async Task<IResult> ConsentAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType) return StandInPages.Error("Expected a form.");
        var form = await http.Request.ReadFormAsync(http.RequestAborted);
        var request = new AuthorizeRequest(form["client_id"], form["redirect_uri"], form["response_type"],
            form["code_challenge"], form["code_challenge_method"], form["state"], form["scope"]);
        var options = Options(http);
        // The hidden fields come back from the browser and may differ from what the GET checked,
        // so everything is checked again before any redirect.
        if (Problem(request, options) is { } problem) return StandInPages.Error(problem);
        // Anything but "allow", a missing decision included, counts as a denial. No code is stored
        // then, so the state remains usable for a later consent.
        if (form["decision"] != "allow")
            return StandInPages.Redirect(request.RedirectUri!, ("error", "access_denied"), ("state", request.State!));

        string gamertag = form["gamertag"].ToString(), email = form["email"].ToString();
        if (!Gamertag().IsMatch(gamertag)) return StandInPages.Error("A gamer tag is 1 to 32 letters, digits, '.', '_' or '-'.");
        // A rough shape test only: "a@b" passes with 3 characters, "a@" fails with 2.
        if (email.Length is < 3 or > 254 || !email.Contains('@', StringComparison.Ordinal)) return StandInPages.Error("Enter an e-mail address.");

        var services = http.RequestServices;
        var clock = services.GetRequiredService<ServerClock>();
        var code = Secrets.NewToken();
        // Only the hash is stored; the plain code exists just in the redirect. With a lifetime of
        // 60,000 ms, a code made at 1,000,000 expires at 1,060,000, and an exchange at exactly
        // that time is already refused.
        var stored = await services.GetRequiredService<IBackendStore>().CreateAuthorizationCodeAsync(new AuthorizationCodeRecord(
            Secrets.Hash(code), request.State!, request.ClientId!, request.RedirectUri!, request.Challenge!, gamertag, email,
            clock.NowMs + (long)options.Zbd.CodeLifetime.TotalMilliseconds, null), http.RequestAborted);
        if (!stored) return StandInPages.Error("This login was already completed; start a new login from the game.");
        return StandInPages.Redirect(request.RedirectUri!, ("code", code), ("state", request.State!));
    }

    /// <summary>
    /// Returns the text of the first failed check, or null when the request is acceptable. Callers
    /// show that text on an error page instead of redirecting, since the redirect address itself
    /// may be what failed.
    /// </summary>
    private static string? Problem(AuthorizeRequest request, BackendOptions options)
    {
        if (request.ClientId != options.Zbd.ClientId) return "Unknown client_id.";
        if (!RedirectAddresses.IsRegistered(options.Zbd.EffectiveRedirectUris, request.RedirectUri))
            return "redirect_uri is not registered for this client.";
        if (request.ResponseType != "code") return "response_type must be code.";
        if (request.Method != "S256") return "code_challenge_method must be S256.";
        // An S256 challenge is a 32-byte SHA-256 digest: 256 bits at 6 per base64url character
        // make 43 characters without padding.
        if (request.Challenge is null || !Challenge().IsMatch(request.Challenge)) return "code_challenge must be 43 base64url characters.";
        if (string.IsNullOrEmpty(request.State) || request.State.Length > 128) return "state is required (at most 128 characters).";
        return null;
    }

    private static BackendOptions Options(HttpContext http) =>
        http.RequestServices.GetRequiredService<IOptions<BackendOptions>>().Value;

    // Anchored with \z, not $: $ also matches before a trailing newline, which would let one through.
    [GeneratedRegex(@"^[A-Za-z0-9_-]{43}\z")]
    private static partial Regex Challenge();

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,32}\z")]
    private static partial Regex Gamertag();
}
