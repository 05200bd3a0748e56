/*
 * Lets tests act as a game client over HTTP and read the answers as JSON. Requests to the client
 * API pass through PostAsync, which wraps status and body in an ApiAnswer; LoginAsync turns one
 * into a PlayerSession, whose ticket the cloud function calls then send. LinkZbdAsync adds the
 * browser's part: it gets a code through AuthorizeAsync and exchanges it by a cloud function.
 * Helpers that prepare a test assert success themselves, while PostAsync and CloudCallAsync hand
 * back refusals for the test to examine.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quenvale.Backend.Tests.Support;

/// <summary>A logged-in player as a test sees it.</summary>
internal sealed record PlayerSession(string PlayFabId, string Ticket, JsonElement Login);

/// <summary>An answer of the client API: HTTP status and the parsed envelope.</summary>
internal sealed record ApiAnswer(HttpStatusCode Status, JsonElement Body)
{
    /// <summary>
    /// Throws if the envelope has no data, as may happen with an error answer; check Status first.
    /// </summary>
    public JsonElement Data => Body.GetProperty("data");
    /// <summary>
    /// Null when the envelope carries no such property, so a test can assert its absence.
    /// </summary>
    public string? Error => Body.TryGetProperty("error", out var error) ? error.GetString() : null;
    public int? ErrorCode => Body.TryGetProperty("errorCode", out var code) ? code.GetInt32() : null;
}

/// <summary>Speaks the client API over HTTP, as the game's client does.</summary>
internal sealed class ApiClient(HttpClient http, string titleId)
{
    public HttpClient Http => http;

    /// <summary>
    /// Sends the JSON text as given, so tests can post malformed input; null sends no body. The
    /// path is relative and needs a BaseAddress on the HttpClient.
    /// </summary>
    public async Task<ApiAnswer> PostAsync(string method, string? json, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"Client/{method}");
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Parsing throws if the answer is not JSON. Clone gives the element a life independent of
        // its JsonDocument.
        return new ApiAnswer(response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// Serialises the body by its runtime type, so anonymous objects keep their property names. A
    /// string argument binds to the overload above and is not serialised again.
    /// </summary>
    public Task<ApiAnswer> PostAsync(string method, object body, string? ticket = null) =>
        PostAsync(method, JsonSerializer.Serialize(body), ticket);

    /// <summary>
    /// An unknown custom id creates an account, so a test needs no separate registration.
    /// </summary>
    public async Task<PlayerSession> LoginAsync(string customId)
    {
        var answer = await PostAsync("LoginWithCustomID", new
        {
            TitleId = titleId, CustomId = customId, CreateAccount = true,
            InfoRequestParameters = new { GetUserVirtualCurrency = true, GetUserAccountInfo = true, GetUserInventory = true },
        });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return new PlayerSession(answer.Data.GetProperty("PlayFabId").GetString()!, answer.Data.GetProperty("SessionTicket").GetString()!, answer.Data);
    }

    /// <summary>Runs a cloud function and returns its <c>FunctionResult</c>; the call itself must succeed.</summary>
    public async Task<JsonElement> CloudAsync(PlayerSession player, string function, object? parameter = null)
    {
        var answer = await CloudCallAsync(player, function, parameter);
        // Puts the function name and the whole body into the failure message, since the status
        // alone would not say what went wrong.
        Assert.True(answer.Status == HttpStatusCode.OK, $"{function}: {answer.Body}");
        return answer.Data.GetProperty("FunctionResult");
    }

    /// <summary>
    /// Asserts nothing about the answer, for tests that expect a refusal.
    /// </summary>
    public Task<ApiAnswer> CloudCallAsync(PlayerSession player, string function, object? parameter = null) =>
        PostAsync("ExecuteCloudScript", new { FunctionName = function, FunctionParameter = parameter, GeneratePlayStreamEvent = true }, player.Ticket);

    /// <summary>
    /// The data read here lies inside FunctionResult and is not the envelope's own data.
    /// </summary>
    public async Task<decimal> BalanceAsync(PlayerSession player, string symbol) =>
        (await CloudAsync(player, "GetBalance", new { symbol })).GetProperty("data").GetDecimal();

    /// <summary>Runs the ZBD login the way the game and the browser do, and links the account.</summary>
    public async Task<JsonElement> LinkZbdAsync(PlayerSession player, string gamertag = "tester", string redirect = "quenvale://zbd/callback")
    {
        // 32 random bytes become 44 Base64 characters, the last a padding sign. Trimmed and with +
        // and / replaced, they form a URL-safe verifier of 43 characters.
        var verifier = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32))
            .Replace('+', '-').Replace('/', '_').TrimEnd('=');
        // The authorisation sees just a hash of the verifier; the exchange below reveals the
        // verifier itself. Both steps must use the same verifier and redirect.
        var code = await AuthorizeAsync(verifier, Guid.NewGuid().ToString(), gamertag, redirect);
        return await CloudAsync(player, "getUserData", new
        {
            client_id = "quenvale-dev", code_verifier = verifier, grant_type = "authorization_code", redirect_uri = redirect, code,
        });
    }

    /// <summary>Opens the stand-in's authorisation page, consents, and returns the code from the redirect.</summary>
    public async Task<string> AuthorizeAsync(string verifier, string state, string gamertag, string redirect = "quenvale://zbd/callback")
    {
        // The S256 challenge: SHA-256 over the verifier's ASCII text, in unpadded URL-safe Base64.
        var challenge = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(Encoding.ASCII.GetBytes(verifier)))
            .Replace('+', '-').Replace('/', '_').TrimEnd('=');
        var page = await http.GetAsync(
            $"v0/oauth2/authorize?redirect_uri={Uri.EscapeDataString(redirect)}&scope=user&client_id=quenvale-dev&response_type=code&code_challenge={challenge}&code_challenge_method=S256&state={state}");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        // Repeats the parameters of the page request as form fields and adds the user's input and
        // decision.
        using var consent = await http.PostAsync("v0/oauth2/authorize", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["client_id"] = "quenvale-dev", ["redirect_uri"] = redirect, ["response_type"] = "code", ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256", ["state"] = state, ["scope"] = "user", ["gamertag"] = gamertag,
            ["email"] = $"{gamertag}@example.com", ["decision"] = "allow",
        }));
        // The redirect is the answer wanted here, so the HttpClient must hand it back instead of
        // following it.
        Assert.Equal(HttpStatusCode.Found, consent.StatusCode);
        var location = consent.Headers.GetValues("Location").Single();
        Assert.StartsWith(redirect + "?", location);
        Assert.Contains("state=" + Uri.EscapeDataString(state), location);
        // Takes what follows code= up to the next &, then unescapes it: from ?code=a%2Bb&state=s
        // comes a+b.
        return Uri.UnescapeDataString(location.Split("code=")[1].Split('&')[0]);
    }

    /// <summary>Credits sats through a reward so a test starts from a known balance.</summary>
    public async Task GrantSatsAsync(PlayerSession player, int amount)
    {
        var result = await CloudAsync(player, "addPoint", new { amount });
        // The function reports a refusal in its own success flag, which the status check in
        // CloudAsync does not see.
        Assert.True(result.GetProperty("success").GetBoolean(), result.ToString());
    }
}
