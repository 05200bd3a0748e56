using Quenvale.Game.Content;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Game.Run;
using Quenvale.Game.Scenes;
using Quenvale.Game.UI;
using Quenvale.Host;
using Quenvale.Host.Headless;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Support;

/// <summary>The real game scene on a headless host; the clock only moves when the test runs frames.</summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld(GameContent? content = null, int seed = 7, HostPlatform? platform = null)
    {
        Platform = platform ?? InMemoryPlatform.Create();
        var log = new DebugLog();
        log.AddSink(Log);
        Headless = new HeadlessHost(new HostOptions { RethrowComponentExceptions = true, RandomSeed = seed, Platform = Platform, Log = log });
        QuenvaleScenes.Register(Host, content ?? TestLevels.Shipped);
        Host.Scenes.LoadScene(QuenvaleScenes.Game);
        // The load happens at the end of the first frame; the scene's components start in the second.
        Headless.Step(2);
    }

    public HeadlessHost Headless { get; }

    /// <summary>Every line the host logged, from its creation on.</summary>
    public MemoryLogSink Log { get; } = new();

    public HostPlatform Platform { get; }

    public GameHost Host => Headless.Host;

    public double Now => Host.Clock.UnscaledTime;

    public LevelLoader Loader => LevelLoader.Instance!;

    public EnemySpawner Spawner => EnemySpawner.Instance!;

    public Player Player => Player.Instance!;

    public PlayerShootingModule Shooting => Player.ShootingModule!;

    public UpgradeCanvasManager Screen => UpgradeCanvasManager.Instance!;

    public UpgradeScreenActions Actions => Screen.SceneObject.GetComponent<UpgradeScreenActions>()!;

    /// <summary>Presses the start control and runs until the level has been switched in.</summary>
    public void StartLevel()
    {
        Actions.OnStartClicked();
        Headless.RunUntil(() => !Loader.IsLoading, 2);
    }

    /// <summary>Loses the run and runs frames until the upgrade screen is up (after the loss's slow motion when the effects play).</summary>
    public void LoseAndOpenScreen()
    {
        FinishAction.Instance!.ActivateLose();
        RunUntil(() => Screen.IsOpen, 2, "the upgrade screen after the loss");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double seconds, string what)
    {
        if (!Headless.RunUntil(condition, seconds)) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s waiting for {what}.");
    }

    public void Dispose()
    {
        Headless.Dispose();
    }
}
