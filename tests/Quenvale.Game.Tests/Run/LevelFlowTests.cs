/*
 * Follows a run from the waiting start screen through loading, winning, losing and restarting,
 * with three levels whose enemies stay away. The loader keeps the current index and the total in
 * memory, while the save file changes only at certain points, so the tests compare both. Saved
 * values are put into the platform before the world is created, because the world reads its
 * starting level from there.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Economy;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Run;

public sealed class LevelFlowTests
{
    private static Quenvale.Game.Content.GameContent ThreeQuietLevels() => Levels(
        Straight([Plain(1)], spawnDelay: 500f, name: "a"),
        Straight([Plain(1)], spawnDelay: 500f, name: "b"),
        Straight([Plain(1)], spawnDelay: 500f, name: "c"));

    [Fact]
    public void The_game_waits_paused_on_the_saved_level_until_the_start_control_loads_it()
    {
        var platform = Quenvale.Host.Platform.InMemoryPlatform.Create();
        platform.SaveFile.SetInt(Keys.CurrentLevel, 1);
        using var world = new GameWorld(ThreeQuietLevels(), platform: platform);

        Assert.Equal(1, world.Loader.GetCurrentLevelIdx);
        Assert.Equal([false, true, false], world.Loader.Levels.Select(l => l.SceneObject.ActiveSelf));
        Assert.True(world.Screen.IsOpen);
        Assert.Equal(OpenReason.Start, world.Screen.LastReason);
        Assert.True(Pause.IsPaused);
        Assert.False(world.Spawner.IsSpawning);

        world.Actions.OnStartClicked();
        // The two runs bracket the load delay: 0.05 s before its end nothing spawns, and 0.05 s
        // after it the level is under way.
        world.Headless.RunSeconds(LevelLoader.LoadDelay - 0.05);
        Assert.False(world.Spawner.IsSpawning);
        world.Headless.RunSeconds(0.1);
        Assert.True(world.Spawner.IsSpawning);
        Assert.False(Pause.IsPaused);
        Assert.Equal(world.Loader.GetCurrentLevel!.PlayerPoint!.Position, world.Player.Transform.Position);
    }

    [Fact]
    public void A_load_requested_while_another_one_waits_is_ignored()
    {
        using var world = new GameWorld(ThreeQuietLevels());
        var loads = 0;
        // The game is unpaused once for each load that completes, so this counts finished loads
        // rather than requests.
        Pause.PauseEvent += paused => { if (!paused) loads++; };

        world.Loader.LoadLevel();
        world.Headless.RunSeconds(0.2);
        // The second request comes while the first still waits. It is dropped, not queued: a full
        // second later there is one load, and only a new request after that brings the second.
        world.Loader.LoadLevel();
        world.Headless.RunSeconds(1.0);

        Assert.Equal(1, loads);
        world.Loader.LoadLevel();
        world.Headless.RunSeconds(1.0);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_win_advances_the_counters_and_only_the_next_level_control_saves_them()
    {
        using var world = new GameWorld(ThreeQuietLevels());
        var save = world.Platform.SaveFile;
        world.StartLevel();

        // The win raises the index and the total in memory at once, but the save file stays
        // untouched until the player goes on to the next level.
        FinishAction.Instance!.ActivateWin();
        Assert.Equal((1, 1), (world.Loader.GetCurrentLevelIdx, world.Loader.TotalLevel));
        Assert.Equal(OpenReason.Win, world.Screen.LastReason);
        Assert.False(save.Has(Keys.CurrentLevel));

        world.Actions.OnNextLevelClicked();
        world.Headless.RunSeconds(1);
        Assert.Equal((1, 1), (save.GetInt(Keys.CurrentLevel), save.GetInt(Keys.TotalLevel)));
        Assert.True(world.Loader.Levels[1].SceneObject.ActiveSelf);

        // A loss followed by a restart plays the same level again, so neither the counters nor the
        // save may move.
        FinishAction.Instance!.ActivateLose();
        world.Actions.OnRestartClicked();
        world.Headless.RunSeconds(1);
        Assert.Equal((1, 1), (save.GetInt(Keys.CurrentLevel), save.GetInt(Keys.TotalLevel)));
        Assert.True(world.Loader.Levels[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Winning_the_last_level_starts_the_first_again_while_the_total_keeps_counting()
    {
        var platform = Quenvale.Host.Platform.InMemoryPlatform.Create();
        platform.SaveFile.SetInt(Keys.CurrentLevel, 2);
        platform.SaveFile.SetInt(Keys.TotalLevel, 7);
        using var world = new GameWorld(ThreeQuietLevels(), platform: platform);
        world.StartLevel();

        FinishAction.Instance!.ActivateWin();
        // With three levels the valid indices are 0 to 2, so after this win the index stands one
        // past the end until the next load brings it back to 0. Code that reads it in between must
        // allow for that.
        Assert.Equal(3, world.Loader.GetCurrentLevelIdx);
        world.Actions.OnNextLevelClicked();
        world.Headless.RunSeconds(1);

        // Only the level index wraps; the total goes from 7 to 8, so it cannot be derived from the
        // index.
        Assert.Equal((0, 8), (platform.SaveFile.GetInt(Keys.CurrentLevel), platform.SaveFile.GetInt(Keys.TotalLevel)));
        Assert.True(world.Loader.Levels[0].SceneObject.ActiveSelf);
        Assert.False(world.Loader.Levels[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_index_beyond_the_levels_starts_the_first_level()
    {
        var platform = Quenvale.Host.Platform.InMemoryPlatform.Create();
        // Index 9 does not exist among three levels and falls back to the first one, not to the
        // last.
        platform.SaveFile.SetInt(Keys.CurrentLevel, 9);
        using var world = new GameWorld(ThreeQuietLevels(), platform: platform);

        Assert.Equal(0, world.Loader.GetCurrentLevelIdx);
        Assert.True(world.Loader.Levels[0].SceneObject.ActiveSelf);
    }
}
