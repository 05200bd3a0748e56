/*
 * Gives ClientEndpoint typed targets for JSON bodies; an empty body or a JSON null becomes a new
 * instance, so a request class needs a parameterless constructor. Nullable fields left out stay
 * null, and ranges are not checked here.
 */
using System.Text.Json;

namespace Quenvale.Backend.Api;

// Request bodies of the client API. Names are the public API's; fields the service does not
// use are accepted and ignored.

internal sealed class LoginWithCustomIdRequest
{
    public string? TitleId { get; set; }
    public string? CustomId { get; set; }
    public bool? CreateAccount { get; set; }
    public InfoRequestParameters? InfoRequestParameters { get; set; }
}

internal sealed class InfoRequestParameters
{
    /// <summary>
    /// Not nullable: left out means false, while an explicit null fails deserialisation and is
    /// answered with InvalidParams.
    /// </summary>
    public bool GetUserAccountInfo { get; set; }
    public bool GetUserInventory { get; set; }
    public bool GetUserVirtualCurrency { get; set; }
}

internal sealed class GetAccountInfoRequest
{
    public string? PlayFabId { get; set; }
    public string? Username { get; set; }
    public string? Email { get; set; }
    public string? TitleDisplayName { get; set; }
}

internal sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; set; }
}

internal sealed class UpdatePlayerStatisticsRequest
{
    /// <summary>
    /// An element can be null as well as the list: [null] deserialises to one null entry.
    /// </summary>
    public List<StatisticUpdate>? Statistics { get; set; }
}

internal sealed class StatisticUpdate
{
    public string? StatisticName { get; set; }
    public int? Value { get; set; }
    /// <summary>
    /// Unsigned, so -1 is refused while the body is read; the leaderboard requests' int Version
    /// lets it through.
    /// </summary>
    public uint? Version { get; set; }
}

internal sealed class ProfileConstraints
{
    public bool ShowDisplayName { get; set; }
}

internal sealed class GetLeaderboardRequest
{
    public string? StatisticName { get; set; }
    public int? StartPosition { get; set; }
    public int? MaxResultsCount { get; set; }
    public int? Version { get; set; }
    public ProfileConstraints? ProfileConstraints { get; set; }
}

internal sealed class GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; set; }
    public string? PlayFabId { get; set; }
    public int? MaxResultsCount { get; set; }
    public int? Version { get; set; }
    public ProfileConstraints? ProfileConstraints { get; set; }
}

/// <summary>
/// Without fields, yet a body of [] is still refused, as it is no JSON object.
/// </summary>
internal sealed class GetUserInventoryRequest;

internal sealed class ExecuteCloudScriptRequest
{
    public string? FunctionName { get; set; }
    /// <summary>
    /// Kept as parsed JSON, so an object, number or string passes body reading whatever its shape.
    /// </summary>
    public JsonElement? FunctionParameter { get; set; }
    public bool? GeneratePlayStreamEvent { get; set; }
    public string? RevisionSelection { get; set; }
    public int? SpecificRevision { get; set; }
}
