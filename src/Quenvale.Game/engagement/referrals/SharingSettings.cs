namespace Quenvale.Game.Engagement.Referrals;

/// <summary>
/// Settings of sharing and invitations: the product name in the texts, the store listing, the game's
/// link scheme and the messaging services the share dialog offers.
/// </summary>
public sealed record SharingSettings
{
    /// <summary>The product name in the invitation texts.</summary>
    public string ProductName { get; init; } = "Quenvale";

    /// <summary>The web host of the store listings (the path "/store/apps/details" and the key "id" are fixed).</summary>
    public string StoreWebAddress { get; init; } = "https://play.google.com";

    /// <summary>The game's id in the store.</summary>
    public string AppPackageId { get; init; } = "com.morrowick.quenvale";

    /// <summary>The game's own link scheme; invitations are links "{scheme}://refer?code=…".</summary>
    public string LinkScheme { get; init; } = "quenvale";

    /// <summary>
    /// The messaging services of the share dialog, each a name and a web share address in which
    /// "{text}" and "{url}" stand for the escaped text and link.
    /// </summary>
    public IReadOnlyList<ShareService> Services { get; init; } =
    [
        new("WhatsApp", "https://wa.me/?text={text}%0A%0A{url}"),
        new("Telegram", "https://t.me/share/url?url={url}&text={text}"),
        new("X", "https://x.com/intent/post?text={text}&url={url}"),
    ];

    /// <summary>The store listing of the game.</summary>
    public string StoreListing => StoreListingOf(AppPackageId);

    /// <summary>The store listing of a package id.</summary>
    public string StoreListingOf(string packageId) =>
        StoreWebAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(packageId);

    /// <summary>The invitation link that opens the game with <paramref name="code"/> filled in, or empty without a code.</summary>
    public string InvitationLink(string code) =>
        string.IsNullOrEmpty(code) ? "" : LinkScheme + "://refer?code=" + Uri.EscapeDataString(code);
}

/// <summary>A messaging service's web share address ("{text}" and "{url}" are filled in escaped).</summary>
public sealed record ShareService(string Name, string AddressTemplate)
{
    /// <summary>The share address for a text and a link.</summary>
    public string AddressFor(string text, string url) =>
        AddressTemplate.Replace("{text}", Uri.EscapeDataString(text ?? ""), StringComparison.Ordinal)
            .Replace("{url}", Uri.EscapeDataString(url ?? ""), StringComparison.Ordinal);
}
