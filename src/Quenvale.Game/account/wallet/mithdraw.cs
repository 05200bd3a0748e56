using System.Security.Cryptography;
using System.Web;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Shell;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Wallet;

/// <summary>
/// The wallet screen's connection, withdrawal and hand-off: connects the maker's wallet through its
/// web login in the browser, moves sats or tokens there through "UserWithdraw", and offers the wallet
/// app's store page and a phone hand-off.
/// </summary>
/// <remarks>
/// <para>The desktop forms of the phone's hand-offs: the browser comes back to the game's own return
/// address (the host's redirect receiver under <see cref="WalletSettings.ReturnPath"/>) with the
/// connection message in its <c>response</c> query value and the fresh random <c>state</c> the login
/// was given; the receiver takes only that one return (a stray or second one is refused and logged
/// there), and a return whose message is not the expected JSON is refused here. The store
/// page is the store's web page. <see cref="IsAppInstalledAndroid"/> answers false: a desktop has no
/// phone apps. <see cref="LaunchWalletApp"/> shows a QR code of the wallet app's hand-off link for the
/// phone's camera.</para>
/// <para>The wallet token lives in memory only and is never logged.</para>
/// </remarks>
public sealed class @mithdraw : Component
{
    /// <summary>Message header after a refused or accepted transfer.</summary>
    public const string StatusHeader = "Transaction Status";

    /// <summary>The connect step.</summary>
    public SceneObject? ConnectionPanel;

    /// <summary>The withdraw step.</summary>
    public SceneObject? WithdrawPanel;

    /// <summary>The result message.</summary>
    public SceneObject? MessagePanel;

    /// <summary>The busy overlay.</summary>
    public SceneObject? LoadingPanel;

    /// <summary>Title of the result message.</summary>
    public Label? MessageHeaderText;

    /// <summary>Body of the result message.</summary>
    public Label? MessageBodyText;

    /// <summary>E-mail of the connected wallet account.</summary>
    public Label? Email_Text;

    /// <summary>The wallet login token received on connection; none until then.</summary>
    public string? token;

    /// <summary>The wallet app's package on the phone.</summary>
    public string packageName = "com.kelt.crypto.wallet.dev";

    /// <summary>The screen's amount entry and panels.</summary>
    public MainScriptOrvelWallet? mainScriptOrvelWallet;

    /// <summary>The hand-off panel with the QR code for the phone.</summary>
    public SceneObject? HandOffPanel;

    /// <summary>The QR code of the hand-off link.</summary>
    public ModuleGrid? HandOffCode;

    /// <summary>The connect step's status line (what the game waits for).</summary>
    public Label? ConnectStatusText;

    private WalletSettings Settings => mainScriptOrvelWallet?.Settings ?? new WalletSettings();

    /// <summary>The last hand-off link shown as a QR code (for the window to draw; never logged).</summary>
    public string HandOffLink { get; private set; } = "";

    /// <summary>The connect control: opens the wallet's web login in the browser, to come back to the game's return address.</summary>
    public void OpenURLOrvelWallet()
    {
        var settings = Settings;
        var wallet = WalletAddress(settings);
        if (!Uri.TryCreate(wallet, UriKind.Absolute, out _))
        {
            // The embedded backend, whose stand-in is the wallet service in development, may still be starting.
            ShowMessage("Connection Failed", "The wallet service cannot be reached yet. Please try again in a moment.");
            return;
        }
        // The state is a one-time secret of this login: it comes from the system's secure random source, not the game's seeded one.
        var state = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (Host.Redirects.Begin(settings.ReturnPath, state, OnReturn) is not { } returnLink)
        {
            ShowMessage("Connection Failed", "The game could not open its return address for the wallet login.");
            return;
        }
        var address = wallet + "/login?apiKey=" + Uri.EscapeDataString(settings.ApiKey)
            + "&redirectUrl=" + Uri.EscapeDataString(returnLink) + "&state=" + state;
        Host.Platform.UrlOpener.Open(address);
        if (!SceneObject.IsNullOrDestroyed(ConnectStatusText)) ConnectStatusText!.Text = "Finish the login in your browser; the game goes on when it comes back.";
    }

    /// <summary>A connection message of success: keeps the token and moves on to the withdraw step.</summary>
    public void ConnectionSuccessful(string response)
    {
        if (!TryRead(response, out var message) || message.data is not { token: { Length: > 0 } received } data)
        {
            Log.Warning("The wallet connection message was refused: it is not a connection with a token.");
            return;
        }
        if (!SceneObject.IsNullOrDestroyed(Email_Text)) Email_Text!.Text = data.email ?? "";
        token = received;
        SetShown(ConnectionPanel, false);
        SetShown(WithdrawPanel, true);
    }

    /// <summary>A connection message of failure: shows the wallet's message.</summary>
    public void ConnectionFailed(string response)
    {
        var text = TryRead(response, out var message) ? message.message ?? "" : "";
        ShowMessage("Connection Failed", text);
        SetShown(WithdrawPanel, false);
    }

    /// <summary>The withdraw control: sends the typed amount in the chosen currency ("SAT" goes as "BTC").</summary>
    public void WithdrawClicked()
    {
        var wallet = mainScriptOrvelWallet;
        var amount = SceneObject.IsNullOrDestroyed(wallet?.withdrawlAmountInput) ? "" : wallet!.withdrawlAmountInput!.Text;
        var symbol = SceneObject.IsNullOrDestroyed(wallet?.dropDownCurrencyText) ? "" : wallet!.dropDownCurrencyText!.Text;
        if (symbol == "SAT") symbol = "BTC";
        SetShown(LoadingPanel, true);
        UserWithdraw(token!, amount, symbol);
    }

    /// <summary>Runs "UserWithdraw"; on success the backend controller re-reads that balance.</summary>
    public void UserWithdraw(string token, string amount, string symbol)
    {
        if (PlayfabGameController.Instance?.Backend is not { } backend)
        {
            OnWithdrawError();
            return;
        }
        backend.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = "UserWithdraw",
            FunctionParameter = new { token, amount, symbol },
        }, result =>
        {
            if (!JsonMapper.TryFromJson<ResponseData>(result.FunctionResultJson, out var answer, out _))
            {
                OnWithdrawError();
                return;
            }
            if (answer.success) PlayfabGameController.Instance?.GetBalance(symbol);
            ShowMessage(StatusHeader, answer.data ?? "");
            SetShown(LoadingPanel, false);
        }, _ => OnWithdrawError());
    }

    /// <summary>The get-the-app control: the store's web page of the wallet app.</summary>
    public void OpenURL() => Host.Platform.UrlOpener.Open(Settings.StorePage);

    /// <summary>Shows a QR code of the wallet app's withdrawal hand-off link, with the amount, currency and key, for the phone's camera.</summary>
    public void LaunchWalletApp(string amount, string symbol, string apiKey)
    {
        var settings = Settings;
        var address = string.IsNullOrEmpty(settings.HandOffAddress) ? WalletAddress(settings) + "/withdraw" : settings.HandOffAddress;
        HandOffLink = address + "?amount=" + Uri.EscapeDataString(amount ?? "") + "&symbol=" + Uri.EscapeDataString(symbol ?? "")
            + "&apiKey=" + Uri.EscapeDataString(apiKey ?? "") + "&package=" + Uri.EscapeDataString(packageName);
        if (!SceneObject.IsNullOrDestroyed(HandOffCode)) QrCodes.Show(HandOffCode!, HandOffLink);
        SetShown(HandOffPanel, true);
    }

    /// <summary>The hand-off control: the typed amount and chosen currency with the game's key.</summary>
    public void LaunchWalletAppWithEntry()
    {
        var wallet = mainScriptOrvelWallet;
        var amount = SceneObject.IsNullOrDestroyed(wallet?.withdrawlAmountInput) ? "" : wallet!.withdrawlAmountInput!.Text;
        var symbol = SceneObject.IsNullOrDestroyed(wallet?.dropDownCurrencyText) ? "" : wallet!.dropDownCurrencyText!.Text;
        LaunchWalletApp(amount, symbol == "SAT" ? "BTC" : symbol, Settings.ApiKey);
    }

    /// <summary>False: a desktop has no phone apps to look for.</summary>
    public bool IsAppInstalledAndroid(string packageName) => false;

    /// <summary>Nothing to check on the desktop.</summary>
    public void CheckWalletApp()
    {
    }

    /// <summary>The wallet service's address: the setting, or without one the game backend's own (its wallet stand-in).</summary>
    private static string WalletAddress(WalletSettings settings) =>
        (settings.OrvelUrl.Length > 0 ? settings.OrvelUrl : PlayfabGameController.Instance?.Backend?.Settings.BaseAddress?.ToString() ?? "").TrimEnd('/');

    /// <summary>The browser came back (state and address already checked by the receiver): hands the connection message on.</summary>
    private void OnReturn(string address)
    {
        if (IsDestroyed) return;
        var responses = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? HttpUtility.ParseQueryString(uri.Query).GetValues("response") : null;
        if (responses is not [var response] || !TryRead(response, out var message))
        {
            Log.Warning("A wallet return was refused: its connection message is not the expected JSON.");
            return;
        }
        if (mainScriptOrvelWallet is { IsDestroyed: false } screen && !screen.SceneObject.ActiveSelf) screen.SceneObject.SetActive(true);
        if (message.success) ConnectionSuccessful(response);
        else ConnectionFailed(response);
    }

    private static bool TryRead(string json, out BaseResponse message)
    {
        if (JsonMapper.TryFromJson<BaseResponse>(json, out var read, out _))
        {
            message = read;
            return true;
        }
        message = new BaseResponse();
        return false;
    }

    private void OnWithdrawError()
    {
        ShowMessage("Error", "Something went wrong. Please try again later...");
        SetShown(LoadingPanel, false);
    }

    private void ShowMessage(string header, string body)
    {
        if (!SceneObject.IsNullOrDestroyed(MessageHeaderText)) MessageHeaderText!.Text = header;
        if (!SceneObject.IsNullOrDestroyed(MessageBodyText)) MessageBodyText!.Text = body;
        SetShown(MessagePanel, true);
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(target)) target!.SetActive(shown);
    }

    /// <summary>The wallet's connection message.</summary>
    public sealed class BaseResponse
    {
        /// <summary>True when the wallet account was connected.</summary>
        public bool success;

        /// <summary>The wallet's message.</summary>
        public string? message;

        /// <summary>The connected account, on success.</summary>
        public ConnectionSuccessfulResponse? data;
    }

    /// <summary>The connected wallet account.</summary>
    public sealed class ConnectionSuccessfulResponse
    {
        /// <summary>The account's e-mail.</summary>
        public string? email;

        /// <summary>The wallet login token.</summary>
        public string? token;
    }
}
