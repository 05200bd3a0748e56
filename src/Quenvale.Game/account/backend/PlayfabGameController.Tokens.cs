using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Shell;
using Quenvale.Game.UI;
using Quenvale.Host.Session;

namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>Preference key of the token balance read back by <see cref="GetOrvel"/>.</summary>
    public const string OrvelKey = "orvel";

    /// <summary>The currency-update notification (no arguments).</summary>
    public delegate void OnUpdateCurrency();

    /// <summary>
    /// Raised on the main thread after every <see cref="GetBalance"/> answer, when it has subscribers.
    /// Subscribers belong to the current host: subscribe and unsubscribe on its main thread.
    /// </summary>
    public static event OnUpdateCurrency? currencyupdate
    {
        add => HostSession.Current.Get<AppRun>().CurrencyUpdate += value;
        remove => HostSession.Current.Get<AppRun>().CurrencyUpdate -= value;
    }

    /// <summary>The token (OVL) balance; screens show it with two decimals.</summary>
    public float TotalOrvel;

    /// <summary>The last balance figure received by <see cref="GetBalance"/>.</summary>
    public float amount;

    /// <summary>Creates (or confirms) the player's token account, then reads the token balance.</summary>
    public void CreateOrvelUser() =>
        RunCloudScript("createUser", null, true, OnOrvelUserCreatedSuccess,
            error => Log.Info("Orvel Failed :" + error.GenerateErrorReport()));

    /// <summary>The second creation of the token account after login; then reads the token balance.</summary>
    public void loginTessaryServer() =>
        RunCloudScript("createUser", null, false, _ => GetOrvel(),
            error => Log.Info("Orvel Failed :" + error.GenerateErrorReport()));

    /// <summary>Reads the token balance: stores it under "orvel", refreshes the sats balance, then shows it.</summary>
    public void GetOrvel() =>
        RunCloudScript("getOrvel", null, false, result =>
        {
            if (MapAnswer<ResponseGetOrvel>(result) is not { } answer) return;
            Host.Platform.Preferences.SetFloat(OrvelKey, answer.data);
            Instance?.GetPoint();
            TotalOrvel = answer.data;
        }, IgnoreError);

    /// <summary>
    /// Reads one balance by symbol: "BTC" sets <see cref="Totalsats"/> (truncated toward zero), "OVL" sets
    /// <see cref="TotalOrvel"/> with its decimals; the figure is stored untruncated under the symbol.
    /// </summary>
    public void GetBalance(string symbol) =>
        RunCloudScript("GetBalance", new { symbol }, false, result =>
        {
            if (MapAnswer<ResponseGetOrvel>(result) is not { } answer) return;
            amount = answer.data;
            if (symbol == "BTC") Totalsats = (int)amount;
            // Tokens have decimals (a balance of 12.9 shows 12.90): cutting them off would show a wrong balance.
            else if (symbol == "OVL") TotalOrvel = amount;
            Host.Platform.Preferences.SetFloat(symbol, amount);
            Host.Session.Get<AppRun>().CurrencyUpdate?.Invoke();
        }, IgnoreError);

    /// <summary>One token unit per won level ("OVL", 1, "win"), read back as every credit is, and the run's score as the high score; nothing while the account is offline.</summary>
    void IWinCredit.CreditWonLevel(int score)
    {
        if (!IsLoggedIn)
        {
            // Offline play credits nothing: the server decides every credit, and it was not asked.
            Log.Info("The account is offline: this win is not credited.");
            return;
        }
        UpdateBalance("OVL", 1, "win");
        CheckHighScore(score);
    }

    /// <summary>
    /// Credits a reward ("win", "Spinner", "Follow") in a symbol's currency, then reads both balances back.
    /// A follow reward names its <paramref name="link"/>: the backend pays each link once per player.
    /// </summary>
    public void UpdateBalance(string symbol, int score, string type, string? link = null) =>
        RunCloudScript("UpdateBalance", link is null ? new { amount = score, type, symbol } : new { amount = score, type, symbol, link }, false, result =>
        {
            Log.Info("Orvel Added" + result.FunctionResultJson);
            GetBalance("BTC");
            GetBalance("OVL");
        }, OnCreditFailure);

    /// <summary>Credits a token reward of a type, then reads the token balance back.</summary>
    public void AddOrvel(int score, string type, bool isTrounament) =>
        RunCloudScript("addOrvel", new { score, type, timestamp = UnixTimestamp(), isTournamentFee = isTrounament }, false, result =>
        {
            Log.Info("Orvel Added" + result.FunctionResultJson);
            GetOrvel();
        }, OnCreditFailure);

    /// <summary>
    /// Sends tokens to an Ethereum address (the amount's sign is dropped; <paramref name="email"/> is not sent)
    /// and shows the outcome in the pop-up message.
    /// </summary>
    public void WithdrawOrvel(string email, string address, float amountInOrvel) =>
        RunCloudScript("withdrawOrvel", new
        {
            address,
            amountInOrvel = Math.Abs(amountInOrvel),
            symbol = "ORVEL",
            market = "ethereum",
            timestamp = UnixTimestamp(),
        }, false, result =>
        {
            if (MapAnswer<ResponseDataWithdraw>(result) is not { } answer) return;
            if (!answer.success)
            {
                ShowPopup(answer.data ?? "");
                return;
            }
            GetOrvel();
            ShowPopup("Withdraw Success");
            Log.Info("addOrvel: " + answer.data);
        }, error =>
        {
            ShowPopup("Withdraw Failed");
            Log.Error("Error calling cloud script: " + error.ErrorMessage);
        });

    private void OnOrvelUserCreatedSuccess(ExecuteCloudScriptResult result)
    {
        Log.Info("Created Orvel User Successfully executed cloud script.");
        if (result.FunctionResultJson is not null && MapAnswer<ResponseData>(result) is { } answer)
            Log.Info("Orvel User :" + answer.type + ", " + (answer.success ? "True" : "False") + ", " + answer.data);
        GetOrvel();
    }

    private void OnCreditFailure(BackendError error) => Log.Error("Error calling cloud script: " + error.ErrorMessage);

    private static void ShowPopup(string message)
    {
        if (Toast.Instance?.ToastUIController is { IsDestroyed: false } popups) popups.ShowPopup(message, 1);
    }
}
