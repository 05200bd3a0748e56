using System.Collections;
using System.Globalization;
using System.Text;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Game.Account.Backend;
using Quenvale.Host.Platform;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Engagement.Referrals;

/// <summary>
/// The player's referral code (their player id) and the redemption of a friend's code. Locked until the
/// first inventory answer after login tells whether the player already redeemed one (the badge item).
/// </summary>
public sealed class ReferralCodeDemo : Component
{
    /// <summary>Seconds a result or error text stays shown.</summary>
    public const float MessageSeconds = 3f;

    /// <summary>The redeem control.</summary>
    public Button? redeem;

    /// <summary>The code input and redeem control, shown only while no code has been redeemed.</summary>
    public SceneObject? redeemGroup;

    /// <summary>Shown after a successful redemption.</summary>
    public SceneObject? redeemedReferralPanel;

    /// <summary>The friend's code.</summary>
    public InputField? inputReferralCode;

    /// <summary>Shows the player's own code.</summary>
    public Label? myReferralCode;

    /// <summary>Shows a result or error text for 3 seconds.</summary>
    public Label? errorMsg;

    /// <summary>Held for the scene; nothing writes it.</summary>
    public Label? referredBy;

    /// <summary>The player's own code (their player id), set at login.</summary>
    public string referralCode = "";

    /// <summary>Item id of the badge that marks a redeemed referral.</summary>
    public string badgeName = "referralBadge";

    /// <summary>The items of the last inventory answer.</summary>
    public List<ItemInstance> inventory = new();

    /// <summary>True once the badge was seen (never reset).</summary>
    public bool wasReferralBageFound;

    /// <summary>Product name and store listing of the invitation text.</summary>
    public SharingSettings Sharing { get; set; } = new();

    private bool _unlocked;

    /// <summary>Copies the invitation with the player's code to the clipboard.</summary>
    public void CopyToClipBoard() =>
        Host.Platform.Clipboard.SetText("Install Quenvale now and earn 50 satoshi! Use my referral code on sign up and claim reward." + "\n"
            + "Referral code: " + referralCode + "\n"
            + "Available now on Android: " + Sharing.StoreListingOf("com.morrowick.quenvale") + "\n"
            + "Coming Soon on iOS");

    /// <summary>
    /// Takes over the widgets of a newer menu's copy (the menu was built again while this component
    /// lives on with the backend controller) and shows the state already known on them.
    /// </summary>
    public void AdoptSceneReferences(ReferralCodeDemo newer)
    {
        redeem = newer.redeem;
        redeemGroup = newer.redeemGroup;
        redeemedReferralPanel = newer.redeemedReferralPanel;
        inputReferralCode = newer.inputReferralCode;
        myReferralCode = newer.myReferralCode;
        errorMsg = newer.errorMsg;
        referredBy = newer.referredBy;
        if (!SceneObject.IsNullOrDestroyed(myReferralCode)) myReferralCode!.Text = referralCode;
        SetShown(redeemGroup, _unlocked && !wasReferralBageFound);
        SetShown(redeemedReferralPanel, _unlocked && wasReferralBageFound);
        if (!SceneObject.IsNullOrDestroyed(redeem)) redeem!.Interactable = _unlocked;
    }

    /// <summary>Called by the backend controller right after a successful login: shows the code and fetches the inventory.</summary>
    public void OnLoginCallback(LoginResult result)
    {
        var playerId = result.PlayFabId ?? "";
        // Only the player id is logged: the login result also carries the session ticket.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Login Successful. Welcome Player:{0}!", playerId));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Your friend referral code is: {0}", playerId));
        if (!SceneObject.IsNullOrDestroyed(myReferralCode)) myReferralCode!.Text = playerId;
        referralCode = playerId;
        Log.Info("Getting the player inventory...");
        Backend?.GetUserInventory(new GetUserInventoryRequest(), OnInventory, OnApiError);
    }

    /// <summary>The redeem control: runs "RedeemReferral" with the typed code.</summary>
    public void OnRedeemClicked()
    {
        Log.Info("REDEEMING...");
        var code = SceneObject.IsNullOrDestroyed(inputReferralCode) ? "" : inputReferralCode!.Text;
        Backend?.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = "RedeemReferral",
            FunctionParameter = new { referralCode = code },
            GeneratePlayStreamEvent = true,
        }, OnRedeemed, OnApiError);
    }

    /// <inheritdoc />
    protected override void OnStarted() => Lock();

    private static BackendApi? Backend => PlayfabGameController.Instance?.Backend;

    private void Lock()
    {
        SetShown(redeemGroup, false);
        if (!SceneObject.IsNullOrDestroyed(redeem)) redeem!.Interactable = false;
    }

    private void OnInventory(GetUserInventoryResult result)
    {
        inventory = result.Inventory;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Inventory retrieved. You have {0} items.", inventory.Count));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "You have {0} Points.", result.VirtualCurrency.GetValueOrDefault("PT")));
        FindBadge();
        _unlocked = true;
        SetShown(redeemGroup, !wasReferralBageFound);
        if (!SceneObject.IsNullOrDestroyed(redeem)) redeem!.Interactable = true;
    }

    private void OnRedeemed(ExecuteCloudScriptResult result)
    {
        var json = result.FunctionResultJson;
        if (JsonMapper.TryFromJson<Response>(json, out var shown, out _)) StartRoutine(ShowFor(shown.errorDetails ?? ""));
        if (!JsonMapper.TryFromJson<ResponseData>(json, out var answer, out var problem))
        {
            Log.Warning("The answer of RedeemReferral could not be read: " + problem);
            return;
        }
        Log.Info(answer.success ? "True" : "False");
        if (!answer.success)
        {
            StartRoutine(ShowFor(answer.data ?? ""));
            return;
        }
        Log.Info("SUCCESS!...\nYou Just Recieved:");
        FindBadge();
        // The backend granted the badge; the next menu shows the redeemed state.
        wasReferralBageFound = true;
        SetShown(redeemGroup, false);
        var controller = PlayfabGameController.Instance;
        controller?.GetPoint();
        SetShown(controller?.ReferralPanel, false);
        SetShown(redeemedReferralPanel, true);
        foreach (var line in result.Logs) Log.Info(line.Message ?? "");
    }

    private void FindBadge()
    {
        foreach (var item in inventory)
        {
            if (item.ItemId == badgeName) wasReferralBageFound = true;
        }
    }

    private IEnumerator ShowFor(string text)
    {
        if (SceneObject.IsNullOrDestroyed(errorMsg)) yield break;
        errorMsg!.Text = text;
        yield return Wait.Realtime(MessageSeconds);
        if (!SceneObject.IsNullOrDestroyed(errorMsg)) errorMsg.Text = "";
    }

    private void OnApiError(BackendError error)
    {
        var details = new StringBuilder();
        foreach (var (field, texts) in error.ErrorDetails) details.Append(field).Append(": ").AppendJoin("; ", texts).Append(" \n");
        Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}\n {1}\n {2}\n",
            "HTTP:" + error.HttpCode.ToString(CultureInfo.InvariantCulture),
            "ERROR:" + error.Error + " -- " + error.ErrorMessage,
            details));
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(target)) target!.SetActive(shown);
    }
}
