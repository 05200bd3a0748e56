/*
 * Follows the HUD through a run: hidden at game start, shown once the level begins, moved by a
 * kill, hidden on a win and reset for the next level. The test drives the world by its actions and
 * waits on conditions, because the HUD changes as the host steps rather than at the call.
 */
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Tests.Ui;

public sealed class RunHudTests
{
    [Fact]
    public void The_hud_shows_the_level_and_the_enemies_dealt_with_during_a_run_and_hides_behind_the_upgrade_screen()
    {
        using var world = new GameWorld();
        var hud = Hud(world);
        world.Headless.Step();
        Assert.False(hud._root!.ActiveSelf, "The HUD shows over the upgrade screen at game start.");

        world.StartLevel();
        world.RunUntil(() => hud._root.ActiveSelf, 3, "the HUD to show once the upgrade screen is gone");
        Assert.Equal("LEVEL 1", hud._levelText!.Text);
        Assert.True(world.Spawner.LevelEnemyTotal > 0);
        Assert.Equal(0f, hud.Progress);

        world.RunUntil(() => world.Spawner.KilledTotal > 0, 60, "the gun to kill an enemy");
        world.Headless.Step();
        // The cast avoids integer division: with 10 enemies and 9 left, the bar stands at 1 - 0.9
        // = 0.1.
        var expected = 1f - world.Spawner.LevelEnemiesLeft / (float)world.Spawner.LevelEnemyTotal;
        Assert.True(hud.Progress > 0f, "The bar did not move after a kill.");
        Assert.Equal(expected, hud.Progress, 3);

        FinishAction.Instance!.ActivateWin();
        world.Headless.Step();
        Assert.False(hud._root.ActiveSelf, "The HUD stays over the win screen.");

        world.Actions.OnNextLevelClicked();
        world.RunUntil(() => hud._root.ActiveSelf, 3, "the HUD to show for the next level");
        Assert.Equal("LEVEL 2", hud._levelText.Text);
        Assert.Equal(0f, hud.Progress);
    }

    private static RunHud Hud(GameWorld world)
    {
        var found = new List<RunHud>();
        world.Host.Scenes.FindComponents(found);
        // Fails on no HUD as well as on two, so the test cannot read the wrong one.
        return Assert.Single(found);
    }
}
