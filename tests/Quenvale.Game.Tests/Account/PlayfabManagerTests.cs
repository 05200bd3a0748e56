/*
 * Checks PlayfabManager, a small component that logs the device in once and reports the outcome to
 * the log. The component is added to an empty scene object instead of loading the menu, so the
 * requests recorded are its own. One test uses the real server, the other a scripted refusal.
 */
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Host;

namespace Quenvale.Game.Tests.Account;

public sealed class PlayfabManagerTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void The_minimal_login_creates_the_account_with_the_device_id_and_asks_for_nothing_more()
    {
        using var world = AccountWorld.OnServer(server);
        world.Settings.TitleId = BackendServer.TitleId;
        // The callback hands over the backend while the component is being added, before its login
        // needs it.
        world.Host.Scenes.ActiveScene.CreateObject("Login").AddComponent<PlayfabManager>(m => m.Backend = world.Backend);

        world.RunUntil(() => world.Logged(LogLevel.Info, "Successfull login"), "the login");

        // Single proves that no follow-up call was sent, and returns the login for the checks on
        // its fields.
        var login = Assert.Single(world.Sent).Body;
        Assert.Equal(world.Platform.DeviceId, login.GetProperty("CustomId").GetString());
        Assert.True(login.GetProperty("CreateAccount").GetBoolean());
        Assert.False(login.TryGetProperty("InfoRequestParameters", out _));
        Assert.True(world.Backend.IsLoggedIn);
    }

    [Fact]
    public void A_failed_minimal_login_logs_the_error_report()
    {
        using var world = AccountWorld.Scripted(out var script);
        // The title id is set before the component is added, since the login depends on it.
        world.Settings.TitleId = "QTEST";
        script.Fail("LoginWithCustomID", error: "AccountNotFound", errorCode: 1001, message: "no such account");
        world.Host.Scenes.ActiveScene.CreateObject("Login").AddComponent<PlayfabManager>(m => m.Backend = world.Backend);

        world.Settle();

        // The report reads path, error name, error number, HTTP status, then message; 400 applies
        // here because the script was given no other code.
        Assert.True(world.Logged(LogLevel.Warning, "/Client/LoginWithCustomID: AccountNotFound (1001, HTTP 400 BadRequest): no such account"));
    }
}
