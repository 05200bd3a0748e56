/*
 * Assembles the wallet screen's widgets and wires them to two components on the screen's root,
 * MainScriptOrvelWallet and mithdraw, which hold its behaviour. Build adds those components first
 * because the buttons take their methods as click handlers, then makes the panels, and last hands
 * the finished widgets to the components through their fields. The private helpers each make one
 * panel and return the parts that Build still has to wire. The class keeps no state, so after
 * Build returns everything happens in the components and the handlers.
 */
using System.Numerics;
using Quenvale.Game.Account.Wallet;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// Builds the wallet screen over the menu: the connect step (connect, get the wallet app), the
/// withdraw step (connected account, amount, currency, withdraw, phone hand-off), the result
/// message, the busy overlay and the hand-off QR code. Hidden until the header opens it.
/// </summary>
internal static class WalletScreen
{
    /// <summary>Creates the screen under <paramref name="canvas"/>; returns its root (inactive).</summary>
    public static SceneObject Build(SceneObject canvas, WalletSettings settings)
    {
        var screen = FullPanel(canvas, "Wallet Screen", Backdrop);
        var card = Box(screen, "Wallet Card", Card, new Vector2(0.5f), new Vector2(480f, 620f));
        Text(card, "Title", "WALLET", new Vector2(0.5f, 0f), new Vector2(440f, 60f), 32f, TextAlignment.Center, Accent, new Vector2(0f, 46f));

        // This component comes first because the next one keeps a reference to it, and both must
        // exist before the buttons can take their methods. Their panel and text fields are filled
        // only at the end of Build, so code that runs while they are being added cannot rely on
        // those fields.
        var main = screen.AddComponent<MainScriptOrvelWallet>(m => m.Settings = settings);
        var wallet = screen.AddComponent<mithdraw>(w =>
        {
            w.mainScriptOrvelWallet = main;
            w.packageName = settings.PackageName;
        });

        var connect = Step(card, "Connection Panel");
        var intro = Text(connect, "Body", "Connect your Orvel wallet to move sats and tokens out of the game.",
            new Vector2(0.5f, 0f), new Vector2(400f, 120f), 24f, TextAlignment.Center, Ink, new Vector2(0f, 70f));
        intro.WordWrap = true;
        Button(connect, "Connect", "CONNECT WALLET", new Vector2(0.5f, 0f), new Vector2(320f, 74f), wallet.OpenURLOrvelWallet, new Vector2(0f, 200f));
        Button(connect, "Get The App", "GET THE WALLET APP", new Vector2(0.5f, 0f), new Vector2(320f, 64f), wallet.OpenURL, new Vector2(0f, 290f),
            new Host.Rendering.Color(0.55f, 0.62f, 0.78f));

        // Belongs to the connect step, so text put here can be seen only while that step is
        // active.
        var status = Text(connect, "Status", "", new Vector2(0.5f, 0f), new Vector2(420f, 60f), 20f, TextAlignment.Center, Ink, new Vector2(0f, 370f));
        status.WordWrap = true;

        var withdraw = Step(card, "Withdraw Panel");
        var email = Text(withdraw, "Email", "", new Vector2(0.5f, 0f), new Vector2(420f, 40f), 22f, TextAlignment.Center, Ink, new Vector2(0f, 20f));
        var amount = Entry(withdraw, "Amount", "Amount", new Vector2(0.5f, 0f), new Vector2(250f, 64f), 16, new Vector2(-75f, 90f));
        // Shares a row with the amount entry: taken from their centres, the entry covers x -200 to
        // 50 and this button 75 to 205, so widening either one uses up a gap of 25.
        var currency = Button(withdraw, "Currency", "SAT", new Vector2(0.5f, 0f), new Vector2(130f, 64f), main.SwitchCurrency, new Vector2(140f, 90f),
            new Host.Rendering.Color(0.55f, 0.62f, 0.78f));
        var error = Text(withdraw, "Error", "", new Vector2(0.5f, 0f), new Vector2(420f, 36f), 22f, TextAlignment.Center, Warning, new Vector2(0f, 146f));
        error.SceneObject.SetActive(false);
        // The event's argument is dropped, so AmountValidate receives no text; main is given the
        // entry itself through withdrawlAmountInput below.
        amount.EndEdit += _ => main.AmountValidate();
        Button(withdraw, "Withdraw", "WITHDRAW", new Vector2(0.5f, 0f), new Vector2(320f, 74f), wallet.WithdrawClicked, new Vector2(0f, 210f));
        Button(withdraw, "Phone Wallet", "SEND FROM PHONE WALLET", new Vector2(0.5f, 0f), new Vector2(320f, 64f), wallet.LaunchWalletAppWithEntry,
            new Vector2(0f, 300f), new Host.Rendering.Color(0.55f, 0.62f, 0.78f));
        // Both steps occupy the same area of the card, so only the connect step starts active;
        // showing both would overlap them.
        withdraw.SetActive(false);

        Button(card, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(200f, 64f), main.DisableAllPanel, new Vector2(0f, -56f));

        // The message, loading and hand-off panels are children of the screen, not of the card, so
        // hiding the card alone leaves them as they are.
        var (message, header, body) = MessageCard(screen);
        // Has no close control, so code that shows this panel must also hide it, whatever the
        // outcome of the work.
        var loading = FullPanel(screen, "Loading Panel", Backdrop);
        Text(loading, "Text", "Sending…", new Vector2(0.5f), new Vector2(400f, 60f), 30f);
        loading.SetActive(false);
        var (handOff, code) = HandOffCard(screen);

        // The two components mean different objects by nearly the same name: main.withdrawPanel is
        // the whole card, with title, both steps and close control, while wallet.WithdrawPanel is
        // only the withdraw step inside it.
        main.withdrawPanel = card;
        main.messagePanel = message;
        main.errorMessage = error;
        main.withdrawlAmountInput = amount;
        // The withdraw step is already inactive here, so the search for the button's caption has
        // to include inactive objects.
        main.dropDownCurrencyText = currency.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        wallet.ConnectionPanel = connect;
        wallet.WithdrawPanel = withdraw;
        wallet.MessagePanel = message;
        wallet.LoadingPanel = loading;
        wallet.MessageHeaderText = header;
        wallet.MessageBodyText = body;
        wallet.Email_Text = email;
        wallet.ConnectStatusText = status;
        wallet.HandOffPanel = handOff;
        wallet.HandOffCode = code;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A step of the card: the card's middle, between title and close control.</summary>
    private static SceneObject Step(SceneObject card, string name)
    {
        var step = card.CreateChild(name);
        var widget = step.AddComponent<Widget>();
        // Taken from its centre, the step spans 90 to 510 down the 620-high card: below the title,
        // which ends at 76, and above the close button, which starts at 532.
        widget.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        widget.Size = new Vector2(460f, 420f);
        widget.AnchoredPosition = new Vector2(0f, 300f);
        return step;
    }

    private static (SceneObject Panel, Label Header, Label Body) MessageCard(SceneObject screen)
    {
        var panel = Box(screen, "Message Panel", Card, new Vector2(0.5f), new Vector2(460f, 340f));
        var header = Text(panel, "Header", "", new Vector2(0.5f, 0f), new Vector2(420f, 50f), 28f, TextAlignment.Center, Accent, new Vector2(0f, 44f));
        var body = Text(panel, "Body", "", new Vector2(0.5f), new Vector2(420f, 150f), 24f, TextAlignment.Center, Ink, new Vector2(0f, -10f));
        body.WordWrap = true;
        // OK only hides the panel; the header and body keep their text until it is next set.
        Button(panel, "Close", "OK", new Vector2(0.5f, 1f), new Vector2(160f, 60f), () => panel.SetActive(false), new Vector2(0f, -50f));
        panel.SetActive(false);
        return (panel, header, body);
    }

    private static (SceneObject Panel, ModuleGrid Code) HandOffCard(SceneObject screen)
    {
        var panel = Box(screen, "Hand-off Panel", Card, new Vector2(0.5f), new Vector2(460f, 600f));
        Text(panel, "Title", "SCAN WITH YOUR PHONE", new Vector2(0.5f, 0f), new Vector2(420f, 50f), 28f, TextAlignment.Center, Accent, new Vector2(0f, 44f));
        var codeObject = panel.CreateChild("Code");
        var code = codeObject.AddComponent<ModuleGrid>(g => g.Color = Host.Rendering.Color.White);
        // Taken from its centre, the code spans 90 to 420 down the 600-high panel, between the
        // title ending at 69 and the hint starting at 450. A larger code needs those moved too.
        code.Widget.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        code.Widget.Size = new Vector2(330f, 330f);
        code.Widget.AnchoredPosition = new Vector2(0f, -45f);
        var hint = Text(panel, "Hint", "The wallet app on your phone opens the withdrawal with the amount filled in.",
            new Vector2(0.5f, 1f), new Vector2(420f, 60f), 20f, TextAlignment.Center, Ink, new Vector2(0f, -120f));
        hint.WordWrap = true;
        Button(panel, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(180f, 60f), () => panel.SetActive(false), new Vector2(0f, -50f));
        panel.SetActive(false);
        return (panel, code);
    }
}
