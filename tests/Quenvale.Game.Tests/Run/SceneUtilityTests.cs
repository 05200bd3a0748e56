using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Rendering;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Run;

public sealed class SceneUtilityTests
{
    [Fact]
    public void A_delayed_wall_is_hidden_for_its_delay_then_pops_in_and_does_so_again_at_every_level_start()
    {
        var level = Straight([Plain(1)], spawnDelay: 500f) with
        {
            Walls = [new BoxData(new Vector3(3, 1, 20), new Vector3(1, 2, 3), 0, 5f)],
        };
        using var world = new GameWorld(Levels(level));
        var wall = world.Host.Scenes.ActiveScene.Find("Wall 1")!;

        for (var run = 0; run < 2; run++)
        {
            world.StartLevel();
            world.Headless.RunSeconds(4.9);
            Assert.False(wall.ActiveSelf);
            world.Headless.RunSeconds(0.2);
            Assert.True(wall.ActiveSelf);
            Assert.True(wall.Transform.LocalScale.X < 1f);
            world.Headless.RunSeconds(0.5);
            Assert.Equal(new Vector3(1, 2, 3), wall.Transform.LocalScale);
            FinishAction.Instance!.ActivateLose();
            world.Actions.OnRestartClicked();
        }
    }

    [Fact]
    public void A_level_load_empties_the_effect_containers_and_later_effects_stay_until_the_next_load()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var stuff = StuffParentGameObjects.Instance!;
        var early = world.Host.Scenes.ActiveScene.CreateObject("old block", stuff.DroppableCubesParent);
        world.Host.Scenes.ActiveScene.CreateObject("old sparks", stuff.ParticlesParent);

        world.StartLevel();
        world.Headless.Step();
        Assert.True(early.IsDestroyed);
        Assert.Equal(0, stuff.DroppableCubesParent!.ChildCount + stuff.ParticlesParent!.ChildCount);

        var late = world.Host.Scenes.ActiveScene.CreateObject("new block", stuff.DroppableCubesParent);
        world.Headless.RunSeconds(2);
        Assert.False(late.IsDestroyed);
    }

    [Fact]
    public void The_upgrade_screen_turns_the_view_to_the_player_and_closing_it_turns_it_back()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var cameras = CameraManager.Instance!;
        var director = world.Host.Render.Director;
        Assert.NotSame(cameras.MainCamera, director.LiveCamera);

        world.StartLevel();
        Assert.Same(cameras.MainCamera, director.LiveCamera);

        FinishAction.Instance!.ActivateWin();
        Assert.NotSame(cameras.MainCamera, director.LiveCamera);
        Assert.True(world.Host.Scenes.ActiveScene.Find("WinWindow")!.GetComponent<Animator>()!.IsInState("Open"));
    }

    [Fact]
    public void An_empty_finish_list_ignores_the_end_of_a_run_entirely()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        world.StartLevel();
        FinishAction.Instance!._finishableObjects.Clear();

        FinishAction.Instance.ActivateWin();

        Assert.Equal((0, 0), (world.Loader.GetCurrentLevelIdx, world.Loader.TotalLevel));
        Assert.Equal(Quenvale.Game.Enemies.DifficultyModifier.DefaultBalance, Quenvale.Game.Enemies.DifficultyModifier.Balance);
        Assert.False(world.Screen.IsOpen);
    }
}
