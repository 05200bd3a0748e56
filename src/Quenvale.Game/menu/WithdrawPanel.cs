/*
 * Lays out the sats withdraw panel and connects it to the three components it creates and to a
 * PlayfabGameController supplied by the caller. Build makes the widgets first, then the login,
 * time and timer objects that receive them, and returns the hidden panel with an action. The
 * caller must run that action on the controller, since Build never touches the controller's fields
 * itself. Buttons find the login and game controllers through their static instances at click
 * time, so neither has to exist while the panel is built. Open is the way to show the panel,
 * because it also asks the controller to refresh it.
 */
using System.Numerics;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Account.Time;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// Builds the withdraw panel of the menu and the components behind it: the balance, the fill bar of
/// today's allowance, the linked ZEBEDEE account, the amount entry with its error line, the two
/// withdraw controls and the cash-out lock's label and draining bar; over it the notice and the
/// "waiting for the browser" panel. The ZEBEDEE login, the trusted time and the cash-out timer sit on
/// objects of their own, always active, so they work while the panel is closed.
/// </summary>
public static class WithdrawPanel
{
    /// <summary>The panel's object name.</summary>
    public const string Name = "Sats Withdraw Panel";

    private static readonly Color Track = new(0.07f, 0.09f, 0.15f);
    private static readonly Color Good = new(0.35f, 0.8f, 0.45f);

    /// <summary>
    /// Creates the panel (hidden) under <paramref name="canvas"/> and the components it needs; returns it with
    /// what the backend controller must be given (its withdraw fields and the daily limit).
    /// </summary>
    public static (SceneObject Panel, Action<PlayfabGameController> ConfigureController) Build(Scene scene, SceneObject canvas, MenuSettings settings)
    {
        var withdrawals = settings.Withdrawals;
        var panel = FullPanel(canvas, Name, Backdrop);
        var card = Box(panel, "Card", Card, new Vector2(0.5f), new Vector2(480f, 780f));
        Text(card, "Title", "WITHDRAW SATS", new Vector2(0.5f, 0f), new Vector2(440f, 56f), 32f, TextAlignment.Center, Accent, new Vector2(0f, 44f));
        var balance = Text(card, "Balance", "", new Vector2(0.5f, 0f), new Vector2(440f, 50f), 34f, TextAlignment.Center, Ink, new Vector2(0f, 100f));
        Text(card, "Allowance Caption", "Withdrawn today", new Vector2(0.5f, 0f), new Vector2(400f, 30f), 20f, TextAlignment.Left, Ink, new Vector2(0f, 148f));
        // The slider only displays a value: it is not interactable, and its disabled colour is
        // white so that being disabled does not tint the fill.
        var fill = Bar(card, "Redeemed Bar", new Vector2(0f, 184f), new Vector2(400f, 26f), Accent, out var fillImage);
        var fillSlider = fill.AddComponent<Slider>(s =>
        {
            s.FillImage = fillImage;
            s.Interactable = false;
            s.DisabledColor = new Color(1f, 1f, 1f);
        });
        // Starts as "0/200" with the default limit; the controller gets this label as FillText.
        var fillText = Text(card, "Redeemed Text", "0/" + withdrawals.DailyLimitSats, new Vector2(0.5f, 0f), new Vector2(400f, 30f), 22f, TextAlignment.Right, Ink, new Vector2(0f, 220f));

        var tag = Text(card, "Gamer Tag", "No ZEBEDEE account linked", new Vector2(0.5f, 0f), new Vector2(440f, 34f), 24f, TextAlignment.Center, Accent, new Vector2(0f, 272f));
        var email = Text(card, "Email", "", new Vector2(0.5f, 0f), new Vector2(440f, 28f), 20f, TextAlignment.Center, Ink, new Vector2(0f, 304f));
        var status = Text(card, "Login Status", "", new Vector2(0.5f, 0f), new Vector2(440f, 56f), 19f, TextAlignment.Center, Ink, new Vector2(0f, 344f));
        status.WordWrap = true;
        // The login controller is created further down, so the handler looks it up on each click
        // instead of capturing it. With no instance the click does nothing.
        Button(card, "Link ZEBEDEE", "LINK ZEBEDEE", new Vector2(0.5f, 0f), new Vector2(260f, 52f),
            static () => ZBDLoginController.instance?.LoginViaBrowser(), new Vector2(0f, 400f), new Color(0.55f, 0.75f, 1f));

        var amount = Entry(card, "Amount Field", "Amount in sats", new Vector2(0.5f, 0f), new Vector2(400f, 60f), 9, new Vector2(0f, 470f));
        // Lies over the right end of the amount entry: the entry covers x -200 to 200 and this
        // label 130 to 190, taken from their centres.
        var currency = Text(card, "Currency", "SAT", new Vector2(0.5f, 0f), new Vector2(60f, 60f), 22f, TextAlignment.Right, Ink, new Vector2(160f, 470f));
        var amountError = Text(card, "Amount Error", "", new Vector2(0.5f, 0f), new Vector2(400f, 30f), 21f, TextAlignment.Center, Warning, new Vector2(0f, 515f));
        amountError.SceneObject.SetActive(false);
        // Both withdraw buttons are kept in variables because the cash-out timer receives them
        // below, this one as a linked button and the other as its timer button.
        var typed = Button(card, "Withdraw Amount", "WITHDRAW", new Vector2(0.5f, 0f), new Vector2(200f, 64f),
            static () => PlayfabGameController.Instance?.WithdrawTypedAmount(), new Vector2(-108f, 566f));
        var all = Button(card, "Withdraw All", "WITHDRAW ALL", new Vector2(0.5f, 0f), new Vector2(200f, 64f),
            static () => PlayfabGameController.Instance?.WithdrawAll(), new Vector2(108f, 566f));

        var timeLabel = Text(card, "Cash-out Label", "", new Vector2(0.5f, 0f), new Vector2(440f, 30f), 20f, TextAlignment.Center, Ink, new Vector2(0f, 624f));
        // Needs no slider: the timer gets the fill image itself and the track is not kept. The
        // fill is set to zero so the bar starts empty.
        Bar(card, "Cash-out Bar", new Vector2(0f, 654f), new Vector2(400f, 12f), Good, out var progress);
        progress.FillAmount = 0f;
        Button(card, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(200f, 60f), () => panel.SetActive(false), new Vector2(0f, -50f));

        var notice = Box(panel, "Notice Panel", new Color(0.18f, 0.22f, 0.34f), new Vector2(0.5f), new Vector2(440f, 240f));
        // The text is anchored above the middle to leave room for the button: 0.38 of 240 is about
        // 91, so 140 high it ends near 161, and the button starts at 168.
        var noticeText = Text(notice, "Message", "", new Vector2(0.5f, 0.38f), new Vector2(400f, 140f), 23f);
        noticeText.WordWrap = true;
        Button(notice, "Close", "OK", new Vector2(0.5f, 1f), new Vector2(160f, 56f), () => notice.SetActive(false), new Vector2(0f, -44f));
        notice.SetActive(false);

        var waiting = Box(panel, "ZEBEDEE Waiting Panel", new Color(0.18f, 0.22f, 0.34f), new Vector2(0.5f), new Vector2(440f, 240f));
        var waitingText = Text(waiting, "Message", "Finish the ZEBEDEE login in your browser, then come back here.", new Vector2(0.5f, 0.36f), new Vector2(400f, 120f), 23f);
        waitingText.WordWrap = true;
        // Cancel hides nothing by itself; it only calls the login controller, which holds this box
        // as WaitingPanel.
        Button(waiting, "Cancel", "CANCEL", new Vector2(0.5f, 1f), new Vector2(180f, 56f),
            static () => ZBDLoginController.instance?.CancelLogin(), new Vector2(0f, -44f));
        waiting.SetActive(false);
        panel.SetActive(false);


        scene.CreateObject("ZEBEDEE Login").AddComponent<ZBDLoginController>(z =>
        {
            z.Backend = settings.Backend;
            z.baseUrl = withdrawals.ZbdBaseUrl;
            z.clientId = withdrawals.ZbdClientId;
            z.redirectUrl = withdrawals.ZbdRedirectUrl;
            z.GamerTagText = tag;
            z.emailText = email;
            z.StatusText = status;
            z.WaitingPanel = waiting;
        });
        // Takes only the backend's settings, where the login controller takes the whole backend.
        // Without a backend this field is null.
        scene.CreateObject("Trusted Time").AddComponent<TimeManger>(t =>
        {
            t.TimeServiceBase = withdrawals.TimeServiceBase;
            t.Backend = settings.Backend?.Settings;
        });
        scene.CreateObject("Cash-out Timer").AddComponent<TimeCashOutMnager>(t =>
        {
            t.timeLabel = timeLabel;
            t.timerButton = all;
            // The timer is given both withdraw buttons, so a new withdraw control that should
            // follow the lock has to be added here too.
            t.linkedButtons = [typed];
            t._progress = progress;
            (t.hours, t.minutes, t.seconds) = withdrawals.CashOutWait;
            // These name stored preferences, so after a change to either key the timer no longer
            // finds what was saved under the old one.
            t.DataName = withdrawals.ClaimStateKey;
            t.DataName_2 = withdrawals.ClaimDayKey;
        });
        // The second item is an action that has not run yet; until the caller applies it, the
        // controller has none of these widgets or the daily limit.
        return (panel, PlayfabControllerReferences(withdrawals, fillSlider, fillText, noticeText, notice, balance, amount, currency, amountError));
    }

    /// <summary>Opens the panel: shown, and its bar rebuilt from the backend's redeemed total.</summary>
    public static void Open(SceneObject panel)
    {
        // The panel is shown before the controller is asked to refresh it. With no controller
        // instance it still opens, with whatever its widgets last held.
        panel.SetActive(true);
        PlayfabGameController.Instance?.OnOpenWithdrawPanel();
    }

    /// <summary>
    /// Returns a lambda that captures the widgets, so calling this method assigns nothing; the
    /// assignments run when the action is given a controller.
    /// </summary>
    private static Action<PlayfabGameController> PlayfabControllerReferences(WithdrawalSettings withdrawals, Slider fillSlider, Label fillText,
        Label noticeText, SceneObject notice, Label balance, InputField amount, Label currency, Label amountError) => c =>
    {
        // Despite its name, this field receives the daily limit, not an amount already redeemed.
        c.satsRedeemedValue = withdrawals.DailyLimitSats;
        c.FillSlider = fillSlider;
        c.FillText = fillText;
        // Three similar names need care: ErrorMsg is the text inside the notice box, NoticeMsg the
        // box itself, and errorMessage the line under the amount entry.
        c.ErrorMsg = noticeText;
        c.NoticeMsg = notice;
        c.RedeemSatsTxt = balance;
        c.withdrawalAmountInput = amount;
        c.dropDownCurrencyText = currency;
        c.errorMessage = amountError;
    };

    /// <summary>A bar: a dark track with a fill image stretched over it (its fill amount shows the value).</summary>
    private static SceneObject Bar(SceneObject card, string name, Vector2 topOffset, Vector2 size, Color color, out Image fill)
    {
        var track = Box(card, name, Track, new Vector2(0.5f, 0f), size, topOffset);
        // The fill is a child stretched to the track's full size, so its length comes from
        // FillAmount and not from resizing. Its widget is added only if the object does not have
        // one yet.
        var fillObject = track.CreateChild("Fill");
        fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
        });
        (fillObject.GetComponent<Widget>() ?? fillObject.AddComponent<Widget>()).Stretch();
        // The track is returned and the fill passed out separately, because the allowance bar puts
        // its slider on the track while the cash-out bar needs only the fill.
        return track;
    }
}
