/*
 * Builds the invite panel and its share dialog, both hidden, and wires them to the components that
 * do the work. Copy and redeem taps look up the live PlayfabGameController at tap time, while the
 * share controls call the ShareManager placed on the panel itself. Build hands the changing
 * widgets to the given ReferralCodeDemo by setting its fields, then builds the dialog, gives it to
 * the manager and returns it through the out parameter. The one SharingSettings object is shared
 * by the referral component, the manager and the dialog.
 */
using System.Numerics;
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Engagement.Referrals;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;
using static Quenvale.Game.Menu.MenuWidgets;

namespace Quenvale.Game.Menu;

/// <summary>
/// Builds the referral panel (the player's own code with copy and share controls, the friend's code
/// with the redeem control, the redeemed note, a control that shares the game's store page and the
/// 3-second message line) and the share dialog.
/// The controls reach the live backend controller's referral component, which outlives this menu and
/// takes over these widgets when the menu is built again.
/// </summary>
internal static class ReferralPanel
{
    /// <summary>
    /// Has the same values as the Secondary colour in MenuShell; change both to keep the secondary
    /// controls alike.
    /// </summary>
    private static readonly Color Secondary = new(0.55f, 0.62f, 0.78f);

    /// <summary>Creates the panel (inactive) and fills <paramref name="referral"/>'s widget fields; the share manager goes on the panel.</summary>
    public static SceneObject Build(SceneObject canvas, ReferralCodeDemo referral, SharingSettings settings, out ShareDialog dialog)
    {
        var panel = FullPanel(canvas, "Referral Panel", Backdrop);
        var card = Box(panel, "Card", Card, new Vector2(0.5f), new Vector2(470f, 700f));
        Text(card, "Title", "INVITE FRIENDS", new Vector2(0.5f, 0f), new Vector2(420f, 60f), 30f, TextAlignment.Center, Accent, new Vector2(0f, 46f));
        var hint = Text(card, "Hint", "Invite a friend: you both earn sats when they redeem your code.",
            new Vector2(0.5f, 0f), new Vector2(420f, 60f), 20f, TextAlignment.Center, Ink, new Vector2(0f, 100f));
        hint.WordWrap = true;
        Text(card, "Own Code Caption", "YOUR CODE", new Vector2(0.5f, 0f), new Vector2(420f, 30f), 20f, TextAlignment.Center, Secondary, new Vector2(0f, 146f));
        var own = Text(card, "Own Code", "", new Vector2(0.5f, 0f), new Vector2(440f, 44f), 26f, TextAlignment.Center, Ink, new Vector2(0f, 182f));

        // The manager has to exist before the share buttons, because their handlers are bound to
        // this instance. Its dialog is set only near the end of Build, which is early enough since
        // no tap can arrive before then.
        var manager = panel.AddComponent<ShareManager>(m => m.Settings = settings);
        // The controller is looked up on each tap, not captured here; without a controller or a
        // referral component the tap does nothing.
        Button(card, "Copy", "COPY", new Vector2(0.5f, 0f), new Vector2(190f, 60f),
            static () => PlayfabGameController.Instance?.ReferralCode?.CopyToClipBoard(), new Vector2(-105f, 244f), Secondary);
        Button(card, "Share", "SHARE", new Vector2(0.5f, 0f), new Vector2(190f, 60f), manager.ShareCode, new Vector2(105f, 244f));

        // Children of the group are placed relative to it. The group is 170 high and centred at
        // 390, so it spans 305 to 475 on the card, and the redeem button at 136 lies between 411
        // and 471.
        var group = card.CreateChild("Redeem Group");
        var groupWidget = group.AddComponent<Widget>();
        groupWidget.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        groupWidget.Size = new Vector2(440f, 170f);
        groupWidget.AnchoredPosition = new Vector2(0f, 390f);
        Text(group, "Caption", "HAVE A FRIEND'S CODE?", new Vector2(0.5f, 0f), new Vector2(420f, 30f), 20f, TextAlignment.Center, Secondary, new Vector2(0f, 15f));
        // Accepts at most 64 characters. The redeem handler passes no text; the component gets
        // this entry through inputReferralCode.
        var input = Entry(group, "Code Input", "Friend's code", new Vector2(0.5f, 0f), new Vector2(400f, 60f), 64, new Vector2(0f, 66f));
        var redeem = Button(group, "Redeem", "REDEEM", new Vector2(0.5f, 0f), new Vector2(220f, 60f),
            static () => PlayfabGameController.Instance?.ReferralCode?.OnRedeemClicked(), new Vector2(0f, 136f));

        // The note is centred at 380 and spans 350 to 410, inside the redeem group's area, so only
        // one of the two should be visible. The group starts shown and the note hidden; the
        // referral component receives both.
        var redeemed = card.CreateChild("Redeemed");
        var redeemedWidget = redeemed.AddComponent<Widget>();
        redeemedWidget.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        redeemedWidget.Size = new Vector2(440f, 60f);
        redeemedWidget.AnchoredPosition = new Vector2(0f, 380f);
        Text(redeemed, "Text", "You redeemed a friend's code.", new Vector2(0.5f), new Vector2(420f, 50f), 22f, TextAlignment.Center, Accent);
        redeemed.SetActive(false);

        Button(card, "Share The Game", "SHARE THE GAME", new Vector2(0.5f, 0f), new Vector2(260f, 48f), manager.ShareBtn, new Vector2(0f, 512f), Secondary);

        // On the 700-high card this line spans 553 to 603, between the share control, which ends
        // at 536, and the close control, which starts at 612.
        var message = Text(card, "Message", "", new Vector2(0.5f, 1f), new Vector2(430f, 50f), 21f, TextAlignment.Center, Warning, new Vector2(0f, -122f));
        message.WordWrap = true;
        Button(card, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(200f, 64f), () => panel.SetActive(false), new Vector2(0f, -56f));

        // Setting these fields points the referral component at this menu's widgets in place of
        // those from an earlier build, so a new widget that it drives must be handed over here
        // too.
        referral.redeem = redeem;
        referral.redeemGroup = group;
        referral.redeemedReferralPanel = redeemed;
        referral.inputReferralCode = input;
        referral.myReferralCode = own;
        referral.errorMsg = message;
        referral.Sharing = settings;

        // Created after the panel on the same canvas, so that the dialog covers the panel when it
        // is opened from it.
        dialog = BuildShareDialog(canvas, settings);
        manager.dialog = dialog;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the dialog with an empty preview and code grid and gives both to the ShareDialog
    /// component. The component is added before the buttons because their handlers are bound to it.
    /// </summary>
    private static ShareDialog BuildShareDialog(SceneObject canvas, SharingSettings settings)
    {
        var root = FullPanel(canvas, "Share Dialog", Backdrop);
        var card = Box(root, "Card", Card, new Vector2(0.5f), new Vector2(480f, 800f));
        Text(card, "Title", "SHARE", new Vector2(0.5f, 0f), new Vector2(420f, 56f), 30f, TextAlignment.Center, Accent, new Vector2(0f, 40f));
        var preview = Text(card, "Preview", "", new Vector2(0.5f, 0f), new Vector2(440f, 150f), 17f, TextAlignment.TopLeft, Ink, new Vector2(0f, 150f));
        preview.WordWrap = true;
        var codeObject = card.CreateChild("Code");
        var code = codeObject.AddComponent<ModuleGrid>(g => g.Color = Color.White);
        code.Widget.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        code.Widget.Size = new Vector2(230f, 230f);
        code.Widget.AnchoredPosition = new Vector2(0f, 355f);
        var dialog = root.AddComponent<ShareDialog>(d =>
        {
            d.Settings = settings;
            d.preview = preview;
            d.qrCode = code;
        });

        // Centre line of the copy and e-mail row; the service row (y + 70) and the hint (y + 150)
        // follow from it, so changing this value moves all three together.
        var y = 510f;
        Button(card, "Copy", "COPY", new Vector2(0.5f, 0f), new Vector2(200f, 56f), dialog.Copy, new Vector2(-110f, y), Secondary);
        Button(card, "Email", "E-MAIL", new Vector2(0.5f, 0f), new Vector2(200f, 56f), dialog.Email, new Vector2(110f, y), Secondary);
        // Gives a control to the first three services at most; an empty list leaves the row out.
        for (var i = 0; i < settings.Services.Count && i < 3; i++)
        {
            // A for loop has one i for all its passes, so each handler needs its own copy; with i
            // itself, a tap would pass the value left after the loop. ShareWith gets an index into
            // settings.Services, so the list must keep its order while the dialog lives.
            var service = i;
            // Centres the row for any count: three services give -148, 0 and 148, two give -74 and
            // 74, and one gives 0. With buttons 140 wide, the step of 148 leaves a gap of 8.
            var x = (i - (Math.Min(settings.Services.Count, 3) - 1) * 0.5f) * 148f;
            Button(card, "Service " + settings.Services[i].Name, settings.Services[i].Name.ToUpperInvariant(), new Vector2(0.5f, 0f),
                new Vector2(140f, 56f), () => dialog.ShareWith(service), new Vector2(x, y + 70f));
        }
        var hint = Text(card, "Hint", "A friend with Quenvale on a computer can scan the code or open the link: the game opens with your code filled in.",
            new Vector2(0.5f, 0f), new Vector2(430f, 70f), 18f, TextAlignment.Center, Secondary, new Vector2(0f, y + 150f));
        hint.WordWrap = true;
        Button(card, "Close", "CLOSE", new Vector2(0.5f, 1f), new Vector2(200f, 60f), dialog.Close, new Vector2(0f, -50f));
        root.SetActive(false);
        return dialog;
    }
}
