/*
 * Checks small behaviours of the game scene: delayed walls, effect containers, camera switches,
 * ending a run, the frame rate, enemy numbers and progress bars. Tests build their own GameWorld,
 * which loads the scene and runs its first two frames, and only then read objects or managers from
 * it. Those that play a level call StartLevel, which presses the start control and waits for the
 * load, and then move the clock by hand, so timed behaviour advances only through the frames a
 * test runs. A spawn delay of 500 holds enemies back far longer than these tests last.
 */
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
    /// <summary>
    /// The wall's delay is 5 s, so the checks bracket it: hidden at 4.9 s, visible but still small
    /// at 5.1 s, and at its full size by 5.6 s, all counted from the end of the load.
    /// </summary>
    [Fact]
    public void A_delayed_wall_is_hidden_for_its_delay_then_pops_in_and_does_so_again_at_every_level_start()
    {
        var level = Straight([Plain(1)], spawnDelay: 500f) with
        {
            Walls = [new BoxData(new Vector3(3, 1, 20), new Vector3(1, 2, 3), 0, 5f)],
        };
        using var world = new GameWorld(Levels(level));
        // Looked up once and kept for both rounds, so the test also relies on a restart using the
        // same wall object again.
        var wall = world.Host.Scenes.ActiveScene.Find("Wall 1")!;

        // The second round starts from a wall that is already visible and full size, so it passes
        // only if the new start hides it and counts the delay afresh.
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
            world.LoseAndOpenScreen();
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
        // Child counts cannot be negative, so a sum of zero means that both containers are empty.
        Assert.Equal(0, stuff.DroppableCubesParent!.ChildCount + stuff.ParticlesParent!.ChildCount);

        var late = world.Host.Scenes.ActiveScene.CreateObject("new block", stuff.DroppableCubesParent);
        world.Headless.RunSeconds(2);
        Assert.False(late.IsDestroyed);
    }

    /// <summary>
    /// The scene opens on the upgrade screen, so the main camera is not live until the level
    /// starts. The win is checked without running a frame, so the camera and the window's state
    /// must change within ActivateWin itself.
    /// </summary>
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
        // A win normally moves the loader on and raises the balance. With the list emptied,
        // ActivateWin must leave both as they were and keep the screen closed.
        FinishAction.Instance!._finishableObjects.Clear();

        FinishAction.Instance.ActivateWin();

        Assert.Equal((0, 0), (world.Loader.GetCurrentLevelIdx, world.Loader.TotalLevel));
        Assert.Equal(Quenvale.Game.Enemies.DifficultyModifier.DefaultBalance, Quenvale.Game.Enemies.DifficultyModifier.Balance);
        Assert.False(world.Screen.IsOpen);
    }

    [Fact]
    public void The_game_scene_asks_the_window_for_sixty_frames_per_second()
    {
        using var world = new GameWorld();
        Assert.Equal(FramerateFixer.TargetFrameRate, world.Host.Clock.TargetFrameRate);
        // The first assertion ties the clock to the constant; this one pins the number, so
        // changing the constant alone fails the test.
        Assert.Equal(60, world.Host.Clock.TargetFrameRate);
    }

    [Fact]
    public void An_enemys_number_keeps_its_fixed_orientation_whatever_the_enemy_turns_to()
    {
        using var world = new GameWorld(Levels(Straight([Plain(5)], spawnDelay: 0.2f)));
        world.StartLevel();
        var enemies = new List<Quenvale.Game.Enemies.EnemyBase>();
        world.RunUntil(() =>
        {
            enemies.Clear();
            world.Host.Scenes.FindComponents(enemies);
            return enemies.Count > 0;
        }, 5, "an enemy");
        var enemy = enemies[0];
        var number = enemy.SceneObject.Transform.Find("Number")!;

        // All three angles are non-zero, so a number that followed its enemy about any axis would
        // be noticed. The frame after it lets the number's orientation be restored.
        enemy.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0.4f, -0.7f);
        world.Headless.Step(1);

        var expected = Quenvale.Host.Scenes.EulerAngles.ToQuaternion(new Vector3(90f, 0f, 0f));
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // dot product is the cosine of half the angle between the two, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, number.Rotation)) > 0.9999f, $"the number turned to {number.Rotation}");
    }

    [Fact]
    public void The_progress_bar_initialiser_puts_each_bar_on_its_own_object_in_its_starting_state()
    {
        using var world = new GameWorld();
        var holder = world.Host.Scenes.ActiveScene.CreateObject("Bars");
        var first = holder.AddComponent<CountingBar>();
        var second = holder.AddComponent<CountingBar>();
        var elsewhere = holder.CreateChild("Child").AddComponent<CountingBar>();

        // Adding the component is enough: the counts are read with no frame in between. Both bars
        // on the holder must be initialised exactly once, and the one on the child not at all.
        holder.AddComponent<Quenvale.Game.Shell.ProgressBarAutoInitializer>();

        Assert.Equal((1, 1, 0), (first.Initialized, second.Initialized, elsewhere.Initialized));
    }

    [Fact]
    public void The_splash_bar_initialised_shows_empty_with_no_number()
    {
        using var world = new GameWorld();
        var holder = world.Host.Scenes.ActiveScene.CreateObject("Splash Bar");
        var fill = holder.CreateChild("Fill").AddComponent<Quenvale.Host.UI.Image>(i => i.FillAmount = 1f);
        var label = holder.CreateChild("Text").AddComponent<Quenvale.Host.UI.Label>(l => l.Text = "100%");
        // Created directly rather than added to a scene object, so Initialize works only on the
        // fields given here. All start full, so the empty values must come from that call.
        var splash = new Quenvale.Game.Shell.LoadingSplash { bar = fill, barText = label, fillAmount = 1f };

        splash.Initialize();

        Assert.Equal((0f, 0f, "%"), (fill.FillAmount, splash.fillAmount, label.Text));
    }

    private sealed class CountingBar : Quenvale.Host.Scenes.Component, Quenvale.Game.Shell.IProgressBar
    {
        /// <summary>
        /// A count rather than a flag, so that a bar initialised twice shows up as 2.
        /// </summary>
        public int Initialized;

        public void Initialize() => Initialized++;
    }
}
