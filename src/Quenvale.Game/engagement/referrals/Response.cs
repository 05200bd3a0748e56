using Quenvale.BackendClient.Models;

namespace Quenvale.Game.Engagement.Referrals;

/// <summary>The referral redemption's answer as the redeem screen reads it: the granted items and the text to show.</summary>
public sealed class Response
{
    /// <summary>The items granted.</summary>
    public List<ItemInstance>? MyArray;

    /// <summary>The text shown to the player.</summary>
    public string? errorDetails;
}
