namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>The store's web page of the maker's wallet app (a setting; the desktop opens the web page, not a store app).</summary>
    public string WalletStorePage = "";

    /// <summary>Opens the wallet app's store page in the browser.</summary>
    public void OpenWalletApponStore()
    {
        if (WalletStorePage.Length > 0) Host.Platform.UrlOpener.Open(WalletStorePage);
    }
}
