namespace Quenvale.Game.Account.Wallet;

/// <summary>
/// Settings of the wallet screen: where the maker's wallet service lives, the game's key there, the
/// game's name in the return link, and the wallet app's store page and phone hand-off. The composition root fills them; the defaults suit the embedded
/// backend's wallet stand-in.
/// </summary>
/// <remarks>
/// <see cref="ApiKey"/> is a secret of the game at the wallet service: it is only ever put into the
/// login address and the phone hand-off link, never into the log.
/// </remarks>
public sealed record WalletSettings
{
    /// <summary>
    /// Base address of the wallet service's web login (https in production). Empty (the default): the
    /// game backend's own address, whose wallet stand-in serves the login in development.
    /// </summary>
    public string OrvelUrl { get; init; } = "";

    /// <summary>The game's key at the wallet service.</summary>
    public string ApiKey { get; init; } = "development-only-wallet-api-key";

    /// <summary>The game's name in the return link (its path is "/{app name}/connect").</summary>
    public string AppName { get; init; } = "Quenvale";

    /// <summary>The web host of the app store's listings (the desktop opens the store's web page, not a store app).</summary>
    public string StoreWebAddress { get; init; } = "https://play.google.com";

    /// <summary>The wallet app's id in the store.</summary>
    public string WalletAppId { get; init; } = "com.kelt.crypto.wallet";

    /// <summary>The wallet app's package on the phone (its development build by default), passed in the hand-off link.</summary>
    public string PackageName { get; init; } = "com.kelt.crypto.wallet.dev";

    /// <summary>
    /// The phone wallet app's withdrawal hand-off address; the QR code shown for the phone is this with
    /// <c>amount</c>, <c>symbol</c>, <c>apiKey</c> and <c>package</c> in its query. Empty: the wallet
    /// service's "/withdraw" page under <see cref="OrvelUrl"/>.
    /// </summary>
    public string HandOffAddress { get; init; } = "";

    /// <summary>
    /// The path of the return link the wallet login is given. The link itself is the game's own return
    /// address: the host's redirect receiver (on the desktop a fresh 127.0.0.1 port for each login) under this path.
    /// </summary>
    public string ReturnPath => "/" + Uri.EscapeDataString(AppName) + "/connect";

    /// <summary>The store's web page of the wallet app.</summary>
    public string StorePage => StoreWebAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(WalletAppId);
}
