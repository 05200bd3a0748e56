using System.Collections;
using System.Globalization;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Time;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Backend;

/// <summary>
/// Sats withdrawals to the linked ZEBEDEE account, capped per backend day by <see cref="satsRedeemedValue"/>,
/// with the withdraw panel's fill bar of today's allowance. The backend decides and bounds every payout;
/// the panel only offers amounts it can check first.
/// </summary>
/// <remarks>
/// <para>Two controls withdraw: <see cref="WithdrawAll"/> (and <see cref="Withdraw"/>) offers the whole
/// balance up to what is left of today's allowance; <see cref="WithdrawTypedAmount"/> sends the amount typed
/// into <see cref="withdrawalAmountInput"/>, once it is a whole number of sats from 1 to both the balance and
/// the allowance left (else the panel says why and nothing is sent).</para>
/// <para>The cash-out lock starts when a payout fills the day's allowance (not one payout later: the
/// backend answers a withdrawal on a full day as a day check, so that later payout never comes), and a
/// "withdraw" answer saying a new day has begun empties the bar at once. A call that fails (network, rate
/// limit) says so on the notice panel and changes nothing.</para>
/// </remarks>
public sealed partial class PlayfabGameController
{
    /// <summary>What a "withdraw" answer says when no ZEBEDEE account is linked.</summary>
    public const string NotLinkedAnswer = "please login with ZEBEDEE";

    /// <summary>Wall-clock seconds the amount's error line stays.</summary>
    public const float ErrorMessageSeconds = 1.5f;

    /// <summary>Daily withdrawal limit in sats (scene setting).</summary>
    public int satsRedeemedValue = 200;

    /// <summary>Today's redeemed total as the fill bar shows it.</summary>
    public int totalSatoshiRedeemed;

    /// <summary>The amount of the withdrawal in flight.</summary>
    public int satoshiToDetuct;

    /// <summary>Fill bar of today's allowance (0 to 1).</summary>
    public Slider? FillSlider;

    /// <summary>The used total, "/" and the limit.</summary>
    public Label? FillText;

    /// <summary>The notice panel's message line.</summary>
    public Label? ErrorMsg;

    /// <summary>The notice panel.</summary>
    public SceneObject? NoticeMsg;

    /// <summary>The balance on the withdraw panel.</summary>
    public Label? RedeemSatsTxt;

    /// <summary>The amount entry.</summary>
    public InputField? withdrawalAmountInput;

    /// <summary>The chosen currency: "OVL", or another text meaning sats.</summary>
    public Label? dropDownCurrencyText;

    /// <summary>The amount's error line.</summary>
    public Label? errorMessage;

    private int _shownRedeemSats = int.MinValue;
    private Routine? _hideError;

    /// <summary>The withdraw panel opened: the bar is rebuilt from the backend's redeemed total.</summary>
    public void OnOpenWithdrawPanel()
    {
        totalSatoshiRedeemed = satsRedeemed;
        if (!SceneObject.IsNullOrDestroyed(FillSlider)) FillSlider!.Value = satsRedeemedValue > 0 ? (float)satsRedeemed / satsRedeemedValue : 0f;
        ShowFillText();
    }

    /// <summary>The withdraw control: the argument is ignored and the whole balance is offered, up to today's allowance.</summary>
    public void Withdraw(int amount) => WithdrawAll();

    /// <summary>Withdraws the whole balance, up to what is left of today's allowance; without a ZEBEDEE link the login starts instead.</summary>
    public void WithdrawAll()
    {
        if (!ZbdLinked()) return;
        if (Totalsats < 1)
        {
            ShowNotice("NOT ENOUGH BALANCE!");
            return;
        }
        SendWithdrawal(totalSatoshiRedeemed + Totalsats > satsRedeemedValue ? satsRedeemedValue - totalSatoshiRedeemed : Totalsats);
    }

    /// <summary>Withdraws the typed amount once it passes <see cref="CheckWithdrawalAmount"/>; otherwise the error line says why and nothing is sent.</summary>
    public void WithdrawTypedAmount()
    {
        var text = SceneObject.IsNullOrDestroyed(withdrawalAmountInput) ? "" : withdrawalAmountInput!.Text;
        var (amount, problem) = CheckWithdrawalAmount(text, Totalsats, satsRedeemedValue - totalSatoshiRedeemed);
        if (problem is not null)
        {
            Log.Info("Withdrawal not sent: " + problem);
            ShowErrorMessage(problem);
            return;
        }
        if (!ZbdLinked()) return;
        SendWithdrawal(amount);
    }

    /// <summary>
    /// Checks a typed withdrawal: a whole, positive number of sats ("Invalid Amount" otherwise), within the
    /// balance ("Insufficient Balance") and within what is left of today's allowance.
    /// </summary>
    public static (int Amount, string? Problem) CheckWithdrawalAmount(string? text, int balance, int leftToday)
    {
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var number) || number <= 0 || number != decimal.Truncate(number))
            return (0, "Invalid Amount");
        if (number > balance) return (0, "Insufficient Balance");
        if (number > Math.Max(0, leftToday))
            return (0, leftToday <= 0 ? "Today's limit is used up" : $"Only {leftToday.ToString(CultureInfo.InvariantCulture)} sats left today");
        return ((int)number, null);
    }

    /// <summary>A confirmed payout advances the bar and its text; the backend's redeemed total is read again.</summary>
    public void PaymentSuccessful()
    {
        if (!SceneObject.IsNullOrDestroyed(FillSlider) && satsRedeemedValue > 0) FillSlider!.Value += (float)satoshiToDetuct / satsRedeemedValue;
        totalSatoshiRedeemed += satoshiToDetuct;
        GetsatRedeemed();
        ShowFillText();
    }

    /// <summary>The amount entry's check against the balance of the chosen currency: "Invalid Amount", "Insufficient Balance" or nothing.</summary>
    public void AmountValidate()
    {
        var text = SceneObject.IsNullOrDestroyed(withdrawalAmountInput) ? "" : withdrawalAmountInput!.Text;
        if (!decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var number) || number <= 0)
        {
            ShowErrorMessage("Invalid Amount");
            return;
        }
        var tokens = !SceneObject.IsNullOrDestroyed(dropDownCurrencyText) && dropDownCurrencyText!.Text == "OVL";
        if (number > (tokens ? (decimal)TotalOrvel : Totalsats)) ShowErrorMessage("Insufficient Balance");
    }

    /// <summary>Shows the amount's error line with <paramref name="message"/> and hides it again 1.5 seconds later.</summary>
    public void ShowErrorMessage(string message)
    {
        if (SceneObject.IsNullOrDestroyed(errorMessage)) return;
        errorMessage!.Text = message;
        errorMessage.SceneObject.SetActive(true);
        _hideError?.Stop();
        _hideError = StartRoutine(HideErrorLater());
    }

    /// <summary>Hides the amount's error line.</summary>
    public void DisableErrorMessage()
    {
        if (!SceneObject.IsNullOrDestroyed(errorMessage)) errorMessage!.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Rebuilt only when the balance changes, so the frame does not allocate.
        if (Totalsats == _shownRedeemSats || SceneObject.IsNullOrDestroyed(RedeemSatsTxt)) return;
        _shownRedeemSats = Totalsats;
        RedeemSatsTxt!.Text = Totalsats.ToString(CultureInfo.InvariantCulture) + " sats";
    }

    private IEnumerator HideErrorLater()
    {
        // Wall-clock time: the menu may run with the game paused.
        yield return Wait.Realtime(ErrorMessageSeconds);
        DisableErrorMessage();
    }

    /// <summary>True when a ZEBEDEE account is linked in this app run; otherwise the login starts (or the panel says it cannot).</summary>
    private bool ZbdLinked()
    {
        var login = ZBDLoginController.instance;
        if (login is { LoggedIn: true }) return true;
        if (login is null)
        {
            Log.Warning("No ZEBEDEE login in this scene; the withdrawal was not sent.");
            ShowNotice("ZEBEDEE login is not available.");
            return false;
        }
        login.StartLogin();
        return false;
    }

    private void SendWithdrawal(int amount)
    {
        satoshiToDetuct = amount;
        RunCloudScript("withdraw", new { amount = satoshiToDetuct }, false, OnCloudWithdrawScriptSuccess, OnWithdrawFailure);
    }

    private void OnCloudWithdrawScriptSuccess(ExecuteCloudScriptResult result)
    {
        if (MapAnswer<ResponseData>(result) is not { } answer)
        {
            ShowNotice("The withdrawal's answer could not be read; your balance is shown as the server holds it.");
            GetPoint();
            return;
        }
        if (answer.data == NotLinkedAnswer) ZBDLoginController.instance?.StartLogin();
        else if (answer is { success: true, type: "withdraw" })
        {
            var wasFull = totalSatoshiRedeemed >= satsRedeemedValue;
            PaymentSuccessful();
            if (wasFull || totalSatoshiRedeemed >= satsRedeemedValue) TimeCashOutMnager.instance?.rewardClicked();
        }
        else if (answer is { success: true, type: "hasDayPassed" })
        {
            Log.Info("A day has passed!");
            RunCloudScript("setsatRedeemed", null, false, IgnoreResult, IgnoreError);
            satsRedeemed = 0;
            OnOpenWithdrawPanel();
        }
        else if (answer.type == "hasDayPassed") Log.Info("A day has not passed yet.");
        ShowNotice(answer.data ?? "");
        GetPoint();
    }

    private void OnWithdrawFailure(BackendError error)
    {
        OnCloudScriptFailure(error);
        ShowNotice(error.ErrorCode switch
        {
            BackendErrorCode.APIClientRequestRateLimitExceeded or BackendErrorCode.APIConcurrentRequestLimitExceeded =>
                error.RetryAfterSeconds is { } wait
                    ? $"Too many requests. Try again in {wait.ToString(CultureInfo.InvariantCulture)} s."
                    : "Too many requests. Try again in a moment.",
            BackendErrorCode.ConnectionError or BackendErrorCode.NotConfigured => "The server cannot be reached. Nothing was withdrawn.",
            _ => "The withdrawal could not be made. Nothing was withdrawn.",
        });
    }

    private void ShowNotice(string message)
    {
        if (!SceneObject.IsNullOrDestroyed(ErrorMsg)) ErrorMsg!.Text = message;
        SetShown(NoticeMsg, true);
    }

    private void ShowFillText()
    {
        if (!SceneObject.IsNullOrDestroyed(FillText))
            FillText!.Text = totalSatoshiRedeemed.ToString(CultureInfo.InvariantCulture) + "/" + satsRedeemedValue.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes over the withdraw panel's references of a controller from a reloaded menu.</summary>
    private void AdoptWithdrawReferences(PlayfabGameController newer)
    {
        FillSlider = newer.FillSlider;
        FillText = newer.FillText;
        ErrorMsg = newer.ErrorMsg;
        NoticeMsg = newer.NoticeMsg;
        RedeemSatsTxt = newer.RedeemSatsTxt;
        withdrawalAmountInput = newer.withdrawalAmountInput;
        dropDownCurrencyText = newer.dropDownCurrencyText;
        errorMessage = newer.errorMessage;
        satsRedeemedValue = newer.satsRedeemedValue;
        _shownRedeemSats = int.MinValue;
    }
}
