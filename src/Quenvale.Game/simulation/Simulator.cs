using Quenvale.Game.Content;
using Quenvale.Game.Economy;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Game.Scenes;
using Quenvale.Game.UI;
using Quenvale.Game.Weapons;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;
using Quenvale.Host.UI;

namespace Quenvale.Game.Simulation;

/// <summary>
/// Plays one level headlessly: builds the real game scene on a <see cref="HeadlessHost"/>, taps the
/// start control, lets an <see cref="AimingBot"/> steer through the touch pad, and reports how the
/// run ended. Deterministic for a given seed; runs as fast as the machine allows.
/// </summary>
/// <remarks>
/// Each run has a host of its own, and the game's state (the pause flag, the difficulty balance, the
/// managers' accessors) lives with its host, so runs on different threads of one process do not meet.
/// A run stays on the thread that calls <see cref="Play"/>.
/// </remarks>
public static class Simulator
{
    /// <summary>Runs the simulation.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level number is not one of the content's levels.</exception>
    public static SimulationResult Run(SimulationOptions options, GameContent content) => Play(options, content).Result;

    /// <summary>Runs the simulation and also reports the difficulty balance the game kept after the run.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level number is not one of the content's levels.</exception>
    public static (SimulationResult Result, int BalanceAfter) Play(SimulationOptions options, GameContent content)
    {
        if (options.Level < 1 || options.Level > content.Levels.Count)
            throw new ArgumentOutOfRangeException(nameof(options), options.Level, $"There are levels 1 to {content.Levels.Count}.");
        if (!(options.Seconds > 0)) throw new ArgumentOutOfRangeException(nameof(options), options.Seconds, "The run needs a positive number of seconds.");

        var platform = InMemoryPlatform.Create("simulation");
        platform.SaveFile.SetInt(Keys.CurrentLevel, options.Level - 1);
        // Stored as a saved game holds them, so the game's own restore applies them.
        var prefs = platform.Preferences;
        prefs.SetInt(PlayerUpgradesImplementer.AttackRateKey, options.Upgrades.AttackRate);
        prefs.SetInt(PlayerUpgradesImplementer.DamageKey, options.Upgrades.Damage);
        prefs.SetInt(PlayerUpgradesImplementer.ExtraMoneyKey, options.Upgrades.ExtraMoney);
        if (options.Balance is { } balance) prefs.SetInt(DifficultyModifier.BalanceKey, balance);
        using var headless = new HeadlessHost(new HostOptions { Platform = platform, RandomSeed = options.Seed, RethrowComponentExceptions = true, RecycleCopies = options.RecycleCopies });
        var host = headless.Host;
        using (host.Enter())
        {
            QuenvaleScenes.Register(host, content);
            host.Scenes.LoadScene(QuenvaleScenes.Game);
            headless.Step(2);

            var screen = UpgradeCanvasManager.Instance ?? throw new InvalidOperationException("The game scene has no upgrade screen.");
            Tap(headless, screen._startButton!.GetComponent<Button>()!);
            var started = host.Clock.Time;
            var startFrame = host.Clock.FrameCount;

            var finish = Quenvale.Game.Run.FinishAction.Instance ?? throw new InvalidOperationException("The game scene has no finish action.");
            var pad = host.Scenes.ActiveScene.Find("TouchPad")!.GetComponent<TouchPad>()!;
            var bot = new AimingBot(host, pad);
            var outcome = "timeout";
            while (host.Clock.Time - started < options.Seconds)
            {
                bot.Act();
                headless.Step();
                // The run ends when its end is announced; the upgrade screen may come later (a loss's slow motion).
                if (finish.LastFinish is { } end)
                {
                    outcome = end == Contracts.FinishType.Win ? "win" : "lose";
                    break;
                }
            }

            var shooting = Player.Instance!.ShootingModule!;
            var spawner = EnemySpawner.Instance!;
            var result = new SimulationResult(
                options.Level,
                content.Levels[options.Level - 1].Name,
                outcome,
                host.Clock.Time - started,
                shooting.VolleysFired,
                shooting.MissilesFired,
                spawner.SpawnedTotal,
                spawner.KilledTotal,
                Player.Instance.ResourcesManager!.EarnedTotal,
                host.Clock.FrameCount - startFrame,
                FixtureCounters.Instance?.ArchMissiles ?? 0,
                FixtureCounters.Instance?.Teleports ?? 0);
            return (result, DifficultyModifier.Balance);
        }
    }

    private static void Tap(HeadlessHost headless, Button button)
    {
        var centre = button.Widget.ScreenRect.Center;
        headless.Host.Ui.Script.Tap(centre);
        headless.Step(3);
    }
}
