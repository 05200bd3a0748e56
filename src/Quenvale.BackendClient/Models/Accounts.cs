namespace Quenvale.BackendClient.Models;

// Logins, account information and display names, with the public API's field names.

/// <summary>What a login asks to be returned with it; every flag defaults to false.</summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    /// <summary>Return the account's information (<see cref="GetPlayerCombinedInfoResultPayload.AccountInfo"/>).</summary>
    public bool GetUserAccountInfo { get; set; }

    /// <summary>Return the player's items (<see cref="GetPlayerCombinedInfoResultPayload.UserInventory"/>).</summary>
    public bool GetUserInventory { get; set; }

    /// <summary>Return the player's virtual currencies (<see cref="GetPlayerCombinedInfoResultPayload.UserVirtualCurrency"/>).</summary>
    public bool GetUserVirtualCurrency { get; set; }
}

/// <summary><c>LoginWithCustomID</c>: logs in with an identifier of the caller's choosing (the device's).</summary>
public sealed class LoginWithCustomIDRequest
{
    /// <summary>The title; null uses <see cref="BackendClientSettings.TitleId"/>.</summary>
    public string? TitleId { get; set; }

    /// <summary>The identifier the account is found by.</summary>
    public string? CustomId { get; set; }

    /// <summary>Create the account when none has this identifier.</summary>
    public bool? CreateAccount { get; set; }

    /// <summary>What to return with the login; null returns nothing extra.</summary>
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}

/// <summary>What a login returned with it (each part only when asked for).</summary>
public sealed class GetPlayerCombinedInfoResultPayload
{
    /// <summary>The account's information.</summary>
    public UserAccountInfo? AccountInfo { get; set; }

    /// <summary>Virtual currency balances by currency code ("PT", "SR").</summary>
    public Dictionary<string, int>? UserVirtualCurrency { get; set; }

    /// <summary>The player's items.</summary>
    public List<ItemInstance>? UserInventory { get; set; }
}

/// <summary>
/// The result of a login. The client keeps the session itself (<see cref="BackendApi.IsLoggedIn"/>);
/// <see cref="SessionTicket"/> is registered with the log's redaction before any callback runs.
/// Deliberately not a record: a generated text form would print the ticket.
/// </summary>
public sealed class LoginResult
{
    /// <summary>The player's id (also their referral code).</summary>
    public string? PlayFabId { get; set; }

    /// <summary>The session ticket; a secret.</summary>
    public string? SessionTicket { get; set; }

    /// <summary>True when this login created the account.</summary>
    public bool NewlyCreated { get; set; }

    /// <summary>The previous login (UTC), or null for a new account.</summary>
    public DateTime? LastLoginTime { get; set; }

    /// <summary>What the login was asked to return.</summary>
    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; set; }
}

/// <summary><c>GetAccountInfo</c>: an account by id, user name, e-mail or title display name; all empty means the caller's own.</summary>
public sealed class GetAccountInfoRequest
{
    /// <summary>The player id to look up.</summary>
    public string? PlayFabId { get; set; }

    /// <summary>The user name to look up.</summary>
    public string? Username { get; set; }

    /// <summary>The e-mail address to look up.</summary>
    public string? Email { get; set; }

    /// <summary>The title display name to look up.</summary>
    public string? TitleDisplayName { get; set; }
}

/// <summary>The result of <c>GetAccountInfo</c>.</summary>
public sealed class GetAccountInfoResult
{
    /// <summary>The account found.</summary>
    public UserAccountInfo? AccountInfo { get; set; }
}

/// <summary>An account.</summary>
public sealed class UserAccountInfo
{
    /// <summary>The player's id.</summary>
    public string? PlayFabId { get; set; }

    /// <summary>When the account was created (UTC).</summary>
    public DateTime? Created { get; set; }

    /// <summary>The user name, if the account has one.</summary>
    public string? Username { get; set; }

    /// <summary>The account as this title sees it (display name, dates).</summary>
    public UserTitleInfo? TitleInfo { get; set; }

    /// <summary>The custom id the account logs in with (own account only).</summary>
    public UserCustomIdInfo? CustomIdInfo { get; set; }
}

/// <summary>The account as this title sees it.</summary>
public sealed class UserTitleInfo
{
    /// <summary>The display name, or null when none was set.</summary>
    public string? DisplayName { get; set; }

    /// <summary>When the player first logged in to the title (UTC).</summary>
    public DateTime? Created { get; set; }

    /// <summary>The last login (UTC).</summary>
    public DateTime? LastLogin { get; set; }

    /// <summary>True when the player is banned from the title.</summary>
    public bool? isBanned { get; set; }
}

/// <summary>The custom id of an account.</summary>
public sealed class UserCustomIdInfo
{
    /// <summary>The custom id.</summary>
    public string? CustomId { get; set; }
}

/// <summary><c>UpdateUserTitleDisplayName</c>: sets the caller's display name (3 to 25 characters, unique).</summary>
public sealed class UpdateUserTitleDisplayNameRequest
{
    /// <summary>The new display name.</summary>
    public string? DisplayName { get; set; }
}

/// <summary>The result of <c>UpdateUserTitleDisplayName</c>.</summary>
public sealed class UpdateUserTitleDisplayNameResult
{
    /// <summary>The display name as stored.</summary>
    public string? DisplayName { get; set; }
}
