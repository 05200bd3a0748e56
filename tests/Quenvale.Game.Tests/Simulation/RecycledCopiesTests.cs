using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.Simulation;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Simulation;

/// <summary>Missiles, enemies and their parts are reused once gone: a level must play exactly as with fresh copies.</summary>
public sealed class RecycledCopiesTests
{
    [Theory]
    [InlineData(23, 13)] // portals and arches, strong upgrades: many missiles end and start each second
    [InlineData(5, 7)]   // arches multiplying volleys
    [InlineData(3, 2)]   // bounces off walls
    public void Reused_copies_play_the_run_exactly_as_fresh_copies_do(int level, int seed)
    {
        var content = GameContent.Load();
        var options = new SimulationOptions(Level: level, Seconds: 120, Seed: seed, Upgrades: new UpgradeLevels(20, 16, 0));

        var fresh = Simulator.Run(options with { RecycleCopies = false }, content);
        var reused = Simulator.Run(options, content);

        Assert.Equal("win", fresh.Outcome);
        Assert.True(fresh.Missiles > 300);
        Assert.Equal(fresh, reused);
    }

    [Theory]
    [InlineData(19, 20, 16)] // won runs: the next run reuses the enemies and bursts the cleared level left
    [InlineData(16, 0, 0)]   // lost runs: enemies reach the player and the rest vanish
    public void Runs_in_a_row_on_one_host_play_alike_with_reused_and_fresh_copies(int level, int attackRate, int damage)
    {
        var content = GameContent.Load();
        var fresh = PlayInARow(content, level, attackRate, damage, recycle: false);
        var reused = PlayInARow(content, level, attackRate, damage, recycle: true);

        Assert.Equal(3, fresh.Count);
        Assert.Equal(fresh, reused);
    }

    private static List<string> PlayInARow(GameContent content, int level, int attackRate, int damage, bool recycle)
    {
        var platform = InMemoryPlatform.Create("in-a-row");
        platform.Preferences.SetInt(PlayerUpgradesImplementer.AttackRateKey, attackRate);
        platform.Preferences.SetInt(PlayerUpgradesImplementer.DamageKey, damage);
        using var headless = new HeadlessHost(new HostOptions { Platform = platform, RandomSeed = 11, RethrowComponentExceptions = true, RecycleCopies = recycle });
        var host = headless.Host;
        using var entered = host.Enter();
        QuenvaleScenes.Register(host, content);
        host.Scenes.LoadScene(QuenvaleScenes.Game);
        headless.Step(2);
        var screen = UpgradeCanvasManager.Instance!;
        var bot = new AimingBot(host, host.Scenes.ActiveScene.Find("TouchPad")!.GetComponent<TouchPad>()!);
        var runs = new List<string>();
        const long frameLimit = 60 * 600;
        while (runs.Count < 3 && host.Clock.FrameCount < frameLimit)
        {
            // The same level again each time (a won level moves the loader and the save on).
            platform.SaveFile.SetInt(Keys.CurrentLevel, level - 1);
            if (LevelLoader.Instance is { } loader) loader.GetCurrentLevelIdx = level - 1;
            host.Ui.Script.Tap(screen._startButton!.GetComponent<Button>()!.Widget.ScreenRect.Center);
            headless.Step(3);
            while (!screen.IsOpen && host.Clock.FrameCount < frameLimit)
            {
                bot.Act();
                headless.Step();
            }
            var spawner = EnemySpawner.Instance!;
            runs.Add($"{screen.LastReason} at frame {host.Clock.FrameCount}: {spawner.SpawnedTotal} spawned, {spawner.KilledTotal} killed, " +
                $"{Player.Instance!.ResourcesManager!.EarnedTotal} earned, {Player.Instance.ShootingModule!.MissilesFired} missiles");
        }
        return runs;
    }
}
