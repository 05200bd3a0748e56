/*
 * Follows a referral code from one player to another on the real server. A first world logs in
 * only to create the friend's account and read its code; a second one tries a code that does not
 * exist and then the friend's. The texts and the reward come from the backend, while the component
 * decides what is shown and for how long.
 */
using Quenvale.Game.Engagement.Referrals;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account;

public sealed class ReferralTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void Redeeming_a_friends_code_hides_the_redeem_group_and_shows_the_backends_text_for_3_s_and_a_bad_code_keeps_it()
    {
        string friend;
        using (var first = AccountWorld.OnServer(server).LoggedIn())
        {
            first.Settle();
            // The code stays valid after this world is disposed, because the account lives on the
            // shared server.
            friend = first.Controller.ReferralCode!.referralCode;
        }
        using var world = AccountWorld.OnServer(server);
        world.Host.Scenes.LoadScene(1);
        // One frame loads the scene and creates the controller. The widgets are then attached
        // before the test waits for the login, whose answer affects the redeem group.
        world.Headless.Step(1);
        var referral = world.Controller.SceneObject.GetComponent<ReferralCodeDemo>()!;
        var scene = world.Host.Scenes.ActiveScene;
        referral.redeemGroup = scene.CreateObject("Redeem Group");
        referral.redeemedReferralPanel = scene.CreateObject("Redeemed");
        referral.redeemedReferralPanel.SetActive(false);
        referral.errorMsg = scene.CreateObject("Message").AddComponent<Label>();
        referral.inputReferralCode = scene.CreateObject("Code").AddComponent<InputField>();
        world.RunUntil(() => world.Controller.IsLoggedIn, "the login");
        world.Settle();
        // A new account has redeemed nothing, so the group must still be offered after the login.
        Assert.True(referral.redeemGroup.ActiveSelf);

        referral.inputReferralCode.Text = "NOSUCHCODE000000";
        referral.OnRedeemClicked();
        world.Settle();
        Assert.Equal("This referral code does not exist.", referral.errorMsg.Text);
        Assert.True(referral.redeemGroup.ActiveSelf);

        // Entered in lower case to show that the case of the letters does not matter.
        referral.inputReferralCode.Text = friend.ToLowerInvariant();
        referral.OnRedeemClicked();
        world.RunUntil(() => referral.redeemedReferralPanel.ActiveSelf, "the redemption");
        // The panel appears before everything has arrived; settling lets the new balance come in
        // as well.
        world.Settle();

        Assert.False(referral.redeemGroup.ActiveSelf);
        Assert.Equal("You received 50 sats.", referral.errorMsg.Text);
        Assert.Equal(50, world.Controller.Totalsats);
        Assert.True(world.Logged(LogLevel.Info, "SUCCESS!...\nYou Just Recieved:"));
        // Runs just past the time a message stays up, after which the text is emptied and not
        // hidden.
        world.Headless.RunSeconds(ReferralCodeDemo.MessageSeconds + 0.1);
        Assert.Equal("", referral.errorMsg.Text);
    }
}
