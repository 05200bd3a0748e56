using System.Collections;
using System.Globalization;
using Quenvale.Game.Account.Backend;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Wallet;

/// <summary>
/// The wallet screen's settings, panels and amount check. Enabling the screen runs the game clock at
/// normal speed and shows the amount entry; the amount check tells the player, for 1.5 s, when the
/// typed amount is not a plain positive number or is above the chosen balance.
/// </summary>
public sealed class MainScriptOrvelWallet : Component
{
    /// <summary>Seconds an amount-check message stays shown.</summary>
    public const float ErrorSeconds = 1.5f;

    /// <summary>The screen's settings (wallet service, key, app name, return link, store page).</summary>
    public WalletSettings Settings { get; set; } = new();

    /// <summary>Base address of the wallet's web login.</summary>
    public string orvelUrl => Settings.OrvelUrl;

    /// <summary>The game's key at the wallet service (never logged).</summary>
    public string apiKey => Settings.ApiKey;

    /// <summary>The game's name in the return link.</summary>
    public string appName => Settings.AppName;

    /// <summary>The amount entry.</summary>
    public SceneObject? withdrawPanel;

    /// <summary>The message panel.</summary>
    public SceneObject? messagePanel;

    /// <summary>The amount entry's error line.</summary>
    public Label? errorMessage;

    /// <summary>The typed amount.</summary>
    public InputField? withdrawlAmountInput;

    /// <summary>The chosen currency: "SAT" or "OVL".</summary>
    public Label? dropDownCurrencyText;

    /// <summary>Shows the amount entry and hides the message.</summary>
    public void OnStartReset()
    {
        SetShown(withdrawPanel, true);
        SetShown(messagePanel, false);
    }

    /// <summary>The close control: hides the panels and the screen.</summary>
    public void DisableAllPanel()
    {
        SetShown(withdrawPanel, false);
        SetShown(messagePanel, false);
        SceneObject.SetActive(false);
    }

    /// <summary>The currency control: switches between "SAT" and "OVL".</summary>
    public void SwitchCurrency()
    {
        if (SceneObject.IsNullOrDestroyed(dropDownCurrencyText)) return;
        dropDownCurrencyText!.Text = dropDownCurrencyText.Text == "SAT" ? "OVL" : "SAT";
    }

    /// <summary>
    /// Checks the typed amount: empty, starting with "0", with a "-" or not a decimal number gives
    /// "Invalid Input"; above the chosen balance (tokens for "OVL", else sats) gives "Insuffiecient Balance".
    /// </summary>
    public void AmountValidate()
    {
        var text = SceneObject.IsNullOrDestroyed(withdrawlAmountInput) ? "" : withdrawlAmountInput!.Text;
        if (Problem(text) is { } problem) StartRoutine(ShowError(problem));
    }

    /// <summary>Hides the amount entry's error line.</summary>
    public void DisableErrorMessage()
    {
        if (!SceneObject.IsNullOrDestroyed(errorMessage)) errorMessage!.SceneObject.SetActive(false);
    }

    /// <summary>The amount check's message for <paramref name="text"/>, or null when the amount is fine.</summary>
    internal string? Problem(string text)
    {
        if (text.Length == 0 || text.StartsWith('0') || text.Contains('-')
            || !decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var amount))
            return "Invalid Input";
        var controller = PlayfabGameController.Instance;
        var isTokens = !SceneObject.IsNullOrDestroyed(dropDownCurrencyText) && dropDownCurrencyText!.Text == "OVL";
        var balance = isTokens ? (decimal)(controller?.TotalOrvel ?? 0f) : controller?.Totalsats ?? 0;
        return amount > balance ? "Insuffiecient Balance" : null;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        Clock.TimeScale = 1f;
        OnStartReset();
    }

    private IEnumerator ShowError(string text)
    {
        if (SceneObject.IsNullOrDestroyed(errorMessage)) yield break;
        errorMessage!.Text = text;
        errorMessage.SceneObject.SetActive(true);
        yield return Wait.Realtime(ErrorSeconds);
        DisableErrorMessage();
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(target)) target!.SetActive(shown);
    }
}
