/*
 * Starts the game directly in a level, without the menu, against a running backend. The account
 * controller must log in from the game scene, credit the win, and then survive the change to the
 * menu scene without a second controller or a second login. RunUntil waits for a named condition,
 * and Settle is called before requests are counted.
 */
using Quenvale.Game.Account.Backend;
using Quenvale.Game.Menu;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Account.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Tests.Account;

public sealed class DirectStartTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public void A_start_at_level_3_logs_in_and_credits_the_win_and_the_menu_later_keeps_that_controller()
    {
        using var world = AccountWorld.OnServer(server);
        // Attached before the game scene is loaded, so the level choice is in place when the scene
        // starts.
        LevelAutoStart.Attach(world.Host, 3);
        world.Host.Scenes.LoadScene(QuenvaleScenes.Game);
        world.Headless.Step(1);

        world.RunUntil(() => PlayfabGameController.Instance?.IsLoggedIn == true, "the login from the game scene");
        var controller = world.Controller;
        // The level index counts from 0, so level 3 has index 2. The upgrade canvas must also be
        // closed before the level counts as playing.
        world.RunUntil(() => LevelLoader.Instance?.GetCurrentLevelIdx == 2 && UpgradeCanvasManager.Instance?.IsOpen == false, "level 3 playing");
        world.Settle();
        // Requests up to here belong to the login; skipping them leaves only what the win sends.
        var before = world.Sent.Count;

        UpgradeCanvasManager.Instance!.StartActionOnWin();
        world.Settle();

        var credit = Assert.Single(world.Sent.Skip(before), r => r.Function == "UpdateBalance");
        Assert.Equal("win", credit.Parameter.GetProperty("type").GetString());
        Assert.Equal(1f, controller.TotalOrvel);

        world.Host.Scenes.LoadScene(MenuScene.BuildIndex);
        world.Headless.Step(2);
        Assert.Same(controller, PlayfabGameController.Instance);
        // Counted over the whole test, so a second login caused by the menu would show here.
        Assert.Single(world.SentNames, n => n == "LoginWithCustomID");
        Assert.False(world.Find("Loading Overlay").ActiveSelf);
        var controllers = new List<PlayfabGameController>();
        // Instance alone could hide a duplicate, so the loaded scenes are searched for controllers
        // as well.
        world.Host.Scenes.FindComponents(controllers);
        Assert.Single(controllers);
    }
}
