/*
 * Immutable records that carry the client API's answers and hold no logic. Login and account
 * lookup share one account shape, while login, inventory and the referral answer's MyArray share
 * one item shape, so a changed nested record alters several answers at once.
 */
namespace Quenvale.Backend.Api;

// Result bodies (the envelope's "data") of the client API, with the public API's field names.

internal sealed record LoginResult(
    string PlayFabId, string SessionTicket, bool NewlyCreated, DateTime? LastLoginTime, LoginInfoPayload InfoResultPayload);

internal sealed record LoginInfoPayload(
    UserAccountInfo? AccountInfo, IReadOnlyDictionary<string, int>? UserVirtualCurrency, IReadOnlyList<ItemInstance>? UserInventory);

internal sealed record UserAccountInfo(string PlayFabId, DateTime? Created, UserTitleInfo TitleInfo, UserCustomIdInfo? CustomIdInfo);

internal sealed record UserTitleInfo(string? DisplayName, DateTime? Created, DateTime? LastLogin, bool? isBanned);

internal sealed record UserCustomIdInfo(string CustomId);

internal sealed record GetAccountInfoResult(UserAccountInfo AccountInfo);

internal sealed record UpdateDisplayNameResult(string DisplayName);

internal sealed record EmptyResult;

internal sealed record PlayerProfile(string PlayerId, string? DisplayName);

internal sealed record LeaderboardEntry(string PlayFabId, string? DisplayName, int StatValue, int Position, PlayerProfile? Profile);

internal sealed record LeaderboardResult(IReadOnlyList<LeaderboardEntry> Leaderboard, DateTime? NextReset, int Version);

internal sealed record ItemInstance(
    string ItemId, string ItemInstanceId, string? ItemClass, string? CatalogVersion, DateTime? PurchaseDate,
    int? RemainingUses, IReadOnlyDictionary<string, string>? CustomData, int UnitPrice);

internal sealed record GetUserInventoryResult(
    IReadOnlyList<ItemInstance> Inventory, IReadOnlyDictionary<string, int> VirtualCurrency);

/// <summary>
/// FunctionContext.Log adds these in call order, with Level "Info" and null Data.
/// </summary>
internal sealed record LogStatement(string Level, string Message, object? Data);

/// <summary>
/// For an unknown function, Message quotes the requested name through Echo.Of, which cuts it after
/// 32 runes.
/// </summary>
internal sealed record ScriptExecutionError(string Error, string Message, string? StackTrace);

/// <summary>
/// A refused function leaves Error null and puts success false in FunctionResult; an unknown name
/// sets Error and leaves FunctionResult null. ExecuteAsync writes one elapsed time to both time
/// fields, so 0.25 seconds appears twice.
/// </summary>
internal sealed record ExecuteCloudScriptResult(
    string FunctionName, int Revision, object? FunctionResult, IReadOnlyList<LogStatement> Logs,
    double ExecutionTimeSeconds, double ProcessorTimeSeconds, long MemoryConsumedBytes,
    int APIRequestsIssued, int HttpRequestsIssued, ScriptExecutionError? Error);
