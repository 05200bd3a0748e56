/*
 * Serves the client calls for login, account lookup, display names and inventory. MapAccountsApi
 * binds each call name to a handler; the login handler works without a caller, while the others
 * receive the Caller whose player id they act for. Handlers keep no state: they take the store,
 * clock and options from the request's services and report failure by throwing ApiException. The
 * private helpers build the parts of the answer that login shares with the other calls.
 */
using Microsoft.Extensions.Options;
using Quenvale.Backend.Api;
using Quenvale.Backend.Configuration;
using Quenvale.Backend.Economy;
using Quenvale.Backend.Limits;
using Quenvale.Backend.Storage;

namespace Quenvale.Backend.Accounts;

/// <summary>Login, account information and display names.</summary>
internal static class AccountsApi
{
    private const int MaxCustomIdLength = 100;

    public static IEndpointRouteBuilder MapAccountsApi(this IEndpointRouteBuilder routes)
    {
        routes.MapClientLogin<LoginWithCustomIdRequest>("LoginWithCustomID", LoginAsync);
        routes.MapClient<GetAccountInfoRequest>("GetAccountInfo", GetAccountInfoAsync);
        routes.MapClient<UpdateUserTitleDisplayNameRequest>("UpdateUserTitleDisplayName", UpdateDisplayNameAsync);
        routes.MapClient<GetUserInventoryRequest>("GetUserInventory", GetInventoryAsync);
        return routes;
    }

    /// <summary>
    /// Checks the title and custom id first, so a bad request reaches neither the store nor the
    /// limiter. It then tries to log in to an existing account, and only if there is none and the
    /// client asked for it does it create one.
    /// </summary>
    private static async Task<object> LoginAsync(LoginWithCustomIdRequest request, HttpContext http)
    {
        var services = http.RequestServices;
        var options = services.GetRequiredService<IOptions<BackendOptions>>().Value;
        var store = services.GetRequiredService<IBackendStore>();
        var clock = services.GetRequiredService<ServerClock>();

        if (string.IsNullOrEmpty(request.TitleId))
            throw new ApiException(ApiError.InvalidParams("TitleId is required.", "TitleId"));
        // Case is ignored here, so a client may send the title id in either case.
        if (!string.Equals(request.TitleId, options.TitleId, StringComparison.OrdinalIgnoreCase))
            throw new ApiException(ApiError.InvalidTitleId());
        if (string.IsNullOrEmpty(request.CustomId) || request.CustomId.Length > MaxCustomIdLength)
            throw new ApiException(ApiError.InvalidParams($"CustomId must be 1 to {MaxCustomIdLength} characters.", "CustomId"));

        // The plain ticket goes only into the answer; the store receives its hash. A ticket is
        // therefore not readable from stored data, and the client must keep the one it was given.
        var ticket = Secrets.NewToken();
        var now = clock.NowMs;
        // Both times are in milliseconds, so a lifetime of one hour adds 3,600,000 to now.
        var expires = now + (long)options.SessionTicketLifetime.TotalMilliseconds;
        // This first attempt may not create anything and yields null when the custom id is
        // unknown. Keeping it apart from creation lets known players log in without touching the
        // creation limiter. The new player id is passed here too, but matters only when an account
        // is made.
        var outcome = await store.LoginAsync(request.CustomId, createAccount: false, Secrets.NewPlayerId(),
            Secrets.Hash(ticket), now, expires, http.RequestAborted);
        if (outcome is null && request.CreateAccount == true)
        {
            // Only a login that makes a new account counts against its address: accounts are what pay daily rewards.
            if (services.GetRequiredService<AccountCreationLimiter>().TryCreate(http) is { } wait)
                throw new ApiException(ApiError.RateLimitExceeded(wait));
            // The second attempt reuses the ticket, the time and the expiry, so the ticket
            // returned below matches whichever attempt succeeded.
            outcome = await store.LoginAsync(request.CustomId, createAccount: true, Secrets.NewPlayerId(),
                Secrets.Hash(ticket), now, expires, http.RequestAborted);
        }
        // Reached with null when the id is unknown and CreateAccount was false or left out.
        if (outcome is null) throw new ApiException(ApiError.AccountNotFound("No account has this custom id; log in with CreateAccount true."));

        // The extra parts are opt-in: without this object, or with a flag unset, the part stays
        // null and its store queries are not made.
        var info = request.InfoRequestParameters;
        var player = outcome.Player;
        return new LoginResult(player.Id, ticket, outcome.NewlyCreated,
            outcome.PreviousLoginAt is { } previous ? ServerClock.ToUtc(previous) : null,
            new LoginInfoPayload(
                info?.GetUserAccountInfo == true ? OwnAccountInfo(player) : null,
                info?.GetUserVirtualCurrency == true ? await VirtualCurrencyAsync(store, clock, player.Id, http.RequestAborted) : null,
                info?.GetUserInventory == true ? await InventoryAsync(store, player.Id, http.RequestAborted) : null));
    }

    /// <summary>
    /// The selectors are tried in a fixed order and the first one filled in wins: player id,
    /// display name, then user name or email, and with none of them the caller's own account. A
    /// request with both an id and a display name is thus answered by the id alone.
    /// </summary>
    private static async Task<object> GetAccountInfoAsync(GetAccountInfoRequest request, Caller caller, HttpContext http)
    {
        var store = http.RequestServices.GetRequiredService<IBackendStore>();
        PlayerRecord? player;
        if (!string.IsNullOrEmpty(request.PlayFabId)) player = await store.GetPlayerAsync(request.PlayFabId, http.RequestAborted);
        else if (!string.IsNullOrEmpty(request.TitleDisplayName))
            player = await store.FindByDisplayNameAsync(DisplayNames.Key(request.TitleDisplayName), http.RequestAborted);
        else if (!string.IsNullOrEmpty(request.Username) || !string.IsNullOrEmpty(request.Email)) player = null;
        else player = await store.GetPlayerAsync(caller.PlayerId, http.RequestAborted);
        // A lookup by user name or email ends here as well, since it sets the player to null
        // without asking the store.
        if (player is null) throw new ApiException(ApiError.AccountNotFound());
        // Other players see only what a leaderboard shows anyway: id and display name.
        var info = player.Id == caller.PlayerId
            ? OwnAccountInfo(player)
            : new UserAccountInfo(player.Id, null, new UserTitleInfo(player.DisplayName, null, null, null), null);
        return new GetAccountInfoResult(info);
    }

    /// <summary>
    /// Validates the name, then leaves it to the store to say whether it can be taken; the answer
    /// carries the normalised name, which may differ from the text sent.
    /// </summary>
    private static async Task<object> UpdateDisplayNameAsync(UpdateUserTitleDisplayNameRequest request, Caller caller, HttpContext http)
    {
        var name = DisplayNames.Normalise(request.DisplayName);
        // Normalise gives null for text it can't accept, and this tells that case from a request
        // with no name at all, which goes on to Problem.
        if (name is null && request.DisplayName is not null)
            throw new ApiException(ApiError.InvalidParams("DisplayName is not valid text.", "DisplayName"));
        // Problem must report a null name as a problem, because the lines below use the name as
        // non-null.
        if (DisplayNames.Problem(name) is { } problem)
            throw new ApiException(ApiError.InvalidParams(problem, "DisplayName"));
        var store = http.RequestServices.GetRequiredService<IBackendStore>();
        // The name is stored along with its key, the same form GetAccountInfoAsync searches by, so
        // both must go on using DisplayNames.Key. A false result becomes the name-not-available
        // error.
        if (!await store.SetDisplayNameAsync(caller.PlayerId, name!, DisplayNames.Key(name!), http.RequestAborted))
            throw new ApiException(ApiError.NameNotAvailable());
        return new UpdateDisplayNameResult(name!);
    }

    /// <summary>
    /// Reads only the caller's own items and currencies; the request has no say in whose they are.
    /// The two reads run one after the other, not as one snapshot.
    /// </summary>
    private static async Task<object> GetInventoryAsync(GetUserInventoryRequest request, Caller caller, HttpContext http)
    {
        var services = http.RequestServices;
        var store = services.GetRequiredService<IBackendStore>();
        var clock = services.GetRequiredService<ServerClock>();
        return new GetUserInventoryResult(
            await InventoryAsync(store, caller.PlayerId, http.RequestAborted),
            await VirtualCurrencyAsync(store, clock, caller.PlayerId, http.RequestAborted));
    }

    /// <summary>
    /// Includes the custom id and the login times, so it is meant for the player's own eyes: login
    /// passes the player just logged in, and GetAccountInfoAsync compares ids before calling it.
    /// The last login stays null when none is recorded.
    /// </summary>
    private static UserAccountInfo OwnAccountInfo(PlayerRecord player) => new(
        player.Id, ServerClock.ToUtc(player.CreatedAt),
        new UserTitleInfo(player.DisplayName, ServerClock.ToUtc(player.CreatedAt),
            player.LastLoginAt is { } last ? ServerClock.ToUtc(last) : null, false),
        new UserCustomIdInfo(player.CustomId));

    /// <summary>"PT": the sats balance; "SR": sats withdrawn today.</summary>
    internal static async Task<IReadOnlyDictionary<string, int>> VirtualCurrencyAsync(IBackendStore store, ServerClock clock, string playerId, CancellationToken cancellationToken) =>
        new Dictionary<string, int>
        {
            ["PT"] = (int)await store.GetBalanceAsync(playerId, Currency.Sats, cancellationToken),
            ["SR"] = (int)await store.RedeemedOnDayAsync(playerId, clock.Today, cancellationToken),
        };

    /// <summary>
    /// Converts the whole list before returning, so the result no longer depends on the store's
    /// sequence; a player without items gets an empty list.
    /// </summary>
    private static async Task<IReadOnlyList<ItemInstance>> InventoryAsync(IBackendStore store, string playerId, CancellationToken cancellationToken) =>
        (await store.InventoryAsync(playerId, cancellationToken)).Select(ToItemInstance).ToList();

    /// <summary>
    /// Only the item id, instance id, class and grant time come from the stored item; the other
    /// four arguments are the same for every item.
    /// </summary>
    internal static ItemInstance ToItemInstance(InventoryItem item) =>
        new(item.ItemId, item.InstanceId, item.ItemClass, null, ServerClock.ToUtc(item.GrantedAt), null, null, 0);
}
