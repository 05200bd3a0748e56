/*
 * Checks how referral links enter the game and how invitations leave it. Incoming links are set as
 * the launch link or delivered while the game runs, and must open the referral panel with the code
 * filled in. Outgoing invitations go through the share manager to the share dialog, whose text,
 * link, QR code and opened addresses are compared exactly. Tests that redeem a code run two worlds
 * in turn on the shared real server; the others use a scripted backend.
 */
using Quenvale.Game.Engagement.Referrals;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Engagement;

/// <summary>Invitation links, the referral panel's copy and share controls and the desktop share dialog.</summary>
public sealed class InvitationTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void An_invitation_link_while_the_game_runs_fills_the_code_in_and_the_player_redeems_it()
    {
        string friend;
        // The friend's world is disposed before the second one opens. Its account stays on the
        // server, and the referral code is all that is carried over.
        using (var first = AccountWorld.OnServer(server).LoggedIn())
        {
            first.Settle();
            friend = first.Controller.ReferralCode!.referralCode;
        }
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        var panel = world.Find("Referral Panel");
        // The panel must start closed, or its being open later would not show that the link opened
        // it.
        Assert.False(panel.ActiveSelf);

        world.Platform.DeepLinks.Deliver("quenvale://refer?code=" + friend);
        // The delivered link is handled in the next step of the host, not inside Deliver.
        world.Headless.Step(1);

        var referral = world.Controller.ReferralCode!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(friend, referral.inputReferralCode!.Text);
        Assert.Equal(0, world.Controller.Totalsats); // nothing happens until the player presses redeem
        referral.OnRedeemClicked();
        // Redeeming is a round trip to the server, so the test waits for the panel that confirms
        // it and then settles until the balance has caught up from 0 to 50.
        world.RunUntil(() => referral.redeemedReferralPanel!.ActiveSelf, "the redemption");
        world.Settle();
        Assert.Equal(50, world.Controller.Totalsats);
        Assert.False(referral.redeemGroup!.ActiveSelf);
    }

    /// <summary>
    /// The rows cover one good code, a doubled code parameter, a code made of escaped punctuation,
    /// an unknown link kind and a link of another scheme. The middle three are refused with a
    /// warning that names the link's kind and not its content.
    /// </summary>
    [Theory]
    [InlineData("quenvale://refer?code=AB12CD", true, "AB12CD", null)]
    [InlineData("quenvale://refer?code=AB12CD&code=EF", false, "", "Ignoring a quenvale link the game does not know (refer).")]
    [InlineData("quenvale://refer?code=%27%3B--", false, "", "Ignoring a quenvale link the game does not know (refer).")]
    [InlineData("quenvale://wheel?spin=1", false, "", "Ignoring a quenvale link the game does not know (wheel).")]
    [InlineData("http://127.0.0.1:5000/Quenvale/connect?response=x", false, "", null)]
    public void The_launch_link_is_acted_on_once_when_the_menu_starts(string link, bool opens, string code, string? warning)
    {
        using var world = AccountWorld.Scripted(out _);
        // The launch link has to be in place before the menu opens, because it is read when the
        // menu starts.
        world.Platform.DeepLinks.LaunchUrl = link;
        world.OpenMenu();

        Assert.Equal(opens, world.Find("Referral Panel").ActiveSelf);
        Assert.Equal(code, world.Controller.ReferralCode!.inputReferralCode!.Text);
        Assert.Equal(warning is not null, world.Logged(LogLevel.Warning, warning ?? ""));
        // A link of the game's own scheme is cleared even when it was refused, so it cannot act
        // again at the next menu start. Any other link is left where it was.
        Assert.Equal(link.StartsWith("quenvale:", StringComparison.Ordinal) ? "" : link, world.Platform.DeepLinks.LaunchUrl);
    }

    [Fact]
    public void Copy_puts_the_invitation_on_the_clipboard_and_share_opens_the_dialog_with_the_invitation_link_and_its_qr_code()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        world.Settle();
        var code = world.Controller.ReferralCode!.referralCode;
        // With the scripted backend the referral code equals the player id, which gives the text
        // checks below a known value.
        Assert.Equal(ScriptedBackend.PlayerId, code);

        world.Controller.ReferralCode.CopyToClipBoard();
        Assert.Equal("Install Quenvale now and earn 50 satoshi! Use my referral code on sign up and claim reward.\nReferral code: " + code
            + "\nAvailable now on Android: https://play.google.com/store/apps/details?id=com.morrowick.quenvale\nComing Soon on iOS",
            world.Platform.Clipboard.GetText());

        world.Find("Referral Panel").GetComponent<ShareManager>()!.ShareCode();
        var dialog = world.Find("Share Dialog").GetComponent<ShareDialog>()!;

        // Sharing replaces the full invitation copied above with the bare code.
        Assert.Equal(code, world.Platform.Clipboard.GetText());
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.StartsWith("Install Quenvale now and earn 50 sats!", dialog.Text);
        Assert.Contains("Referral code: " + code + "\n", dialog.Text);
        Assert.Equal("quenvale://refer?code=" + code, dialog.Url);
        // Reads the drawn QR code back, so the picture itself is tested and not just the text it
        // was made from.
        Assert.Equal(dialog.Url, QrDecoding.Decode(dialog.qrCode!));
    }

    [Fact]
    public void The_share_dialog_copies_mails_and_passes_the_text_and_link_to_the_messaging_services_escaped()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();
        var dialog = world.Find("Share Dialog").GetComponent<ShareDialog>()!;
        var opened = (RecordingUrlOpener)world.Platform.UrlOpener;
        // The ampersand and the line break would split or cut a query string if they were passed
        // on unescaped.
        dialog.Show("Join me & win\nnow", "quenvale://refer?code=AB12");

        dialog.Copy();
        dialog.Email();
        for (var i = 0; i < dialog.Settings.Services.Count; i++) dialog.ShareWith(i);
        // There is no service 99. The list below has one mail and three service addresses, so this
        // call must open nothing and must not throw.
        dialog.ShareWith(99);

        Assert.Equal("Join me & win\nnow\n\nquenvale://refer?code=AB12", world.Platform.Clipboard.GetText());
        // Text and link travel joined by a blank line in the mail and the first service, but as
        // separate parameters in the other two. A space becomes %20, an ampersand %26 and a line
        // break %0A.
        Assert.Equal(
        [
            "mailto:?subject=Quenvale&body=Join%20me%20%26%20win%0Anow%0A%0Aquenvale%3A%2F%2Frefer%3Fcode%3DAB12",
            "https://wa.me/?text=Join%20me%20%26%20win%0Anow%0A%0Aquenvale%3A%2F%2Frefer%3Fcode%3DAB12",
            "https://t.me/share/url?url=quenvale%3A%2F%2Frefer%3Fcode%3DAB12&text=Join%20me%20%26%20win%0Anow",
            "https://x.com/intent/post?text=Join%20me%20%26%20win%0Anow&url=quenvale%3A%2F%2Frefer%3Fcode%3DAB12",
        ], opened.Opened);
        dialog.Close();
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sharing_the_game_shares_a_greeting_with_the_store_page()
    {
        using var world = AccountWorld.Scripted(out _).LoggedIn();

        // This shares the game itself, with the store page as its link; ShareCode shares the
        // player's referral link.
        world.Find("Referral Panel").GetComponent<ShareManager>()!.ShareBtn();

        var dialog = world.Find("Share Dialog").GetComponent<ShareDialog>()!;
        Assert.Equal(("Hello, This is Quenvale", "https://play.google.com/store/apps/details?id=com.morrowick.quenvale"), (dialog.Text, dialog.Url));
        Assert.Equal(dialog.Url, QrDecoding.Decode(dialog.qrCode!));
        Assert.True(world.Logged(LogLevel.Info, "Hello, This is Quenvale https://play.google.com/store/apps/details?id=com.morrowick.quenvale"));
    }

    [Fact]
    public void Sharing_before_the_login_shares_an_empty_code_and_no_link()
    {
        using var world = AccountWorld.Scripted(out _);
        // Loads the menu scene directly, without a login, so no referral code has been received
        // yet.
        world.Host.Scenes.LoadScene(1);
        world.Headless.Step(1);

        world.Find("Referral Panel").GetComponent<ShareManager>()!.ShareCode();

        var dialog = world.Find("Share Dialog").GetComponent<ShareDialog>()!;
        Assert.Contains("Referral code: \n", dialog.Text);
        // Without a code there is nothing to link to. The dialog still opens its text but hides
        // the QR code instead of drawing one for an empty link.
        Assert.Equal("", dialog.Url);
        Assert.False(dialog.qrCode!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_the_menu_is_built_again_the_surviving_referral_component_works_the_new_panel_and_an_invitation_reaches_it()
    {
        string friend;
        using (var first = AccountWorld.OnServer(server).LoggedIn())
        {
            first.Settle();
            friend = first.Controller.ReferralCode!.referralCode;
        }
        using var world = AccountWorld.OnServer(server).LoggedIn();
        world.Settle();
        var referral = world.Controller.ReferralCode!;
        // Remembered before the rebuild, to show later that the new panel displays the same code.
        var own = referral.referralCode;

        // Loading the scene again replaces the panel while the referral component lives on, so its
        // references to the controls must move to the new ones.
        world.Host.Scenes.LoadScene(Quenvale.Game.Menu.MenuScene.BuildIndex);
        world.Headless.Step(2);
        world.Platform.DeepLinks.Deliver("quenvale://refer?code=" + friend);
        world.Headless.Step(1);

        Assert.Same(referral, world.Controller.ReferralCode);
        // The search includes inactive objects, so it finds the input field whether or not the
        // panel is open. Being the same object proves that the component does not hold the
        // destroyed field.
        Assert.Same(world.Find("Referral Panel").GetComponentInChildren<InputField>(includeInactive: true), referral.inputReferralCode);
        Assert.Equal(own, referral.myReferralCode!.Text);
        // Nothing has been redeemed by this player yet, so the redeem controls must still be
        // offered after the rebuild.
        Assert.True(referral.redeemGroup!.ActiveSelf);
        Assert.Equal(friend, referral.inputReferralCode!.Text);
        referral.OnRedeemClicked();
        world.RunUntil(() => referral.redeemedReferralPanel!.ActiveSelf, "the redemption");
        Assert.False(referral.redeemGroup.ActiveSelf);
    }
}
