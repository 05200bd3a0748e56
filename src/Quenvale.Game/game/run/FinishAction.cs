using Quenvale.Game.Contracts;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;

namespace Quenvale.Game.Run;

/// <summary>
/// Announces the end of a run to every finishable object in its list, in list order, then updates
/// the difficulty balance and vibrates. On a win the level counters advance first (they are saved
/// only when the next level is loaded).
/// </summary>
public sealed class FinishAction : SceneSingleton<FinishAction>, IRunEnd
{
    internal List<SceneObject> _finishableObjects = new();

    /// <summary>How the last announced run ended; null before any ending was announced.</summary>
    public FinishType? LastFinish { get; private set; }

    /// <summary>Announces the end of the run. An empty list ignores every ending, counters included.</summary>
    public void Activate(FinishType type)
    {
        if (_finishableObjects.Count == 0) return;
        LastFinish = type;
        switch (type)
        {
            case FinishType.Lose:
                Log.Info($"Level {LevelNumber()} lost.");
                foreach (var obj in _finishableObjects) Finishable(obj)?.StartActionOnLose();
                DifficultyModifier.StartActionOnLose();
                VibrationManager.Vibrate();
                ImpactEffects.Instance?.LossFlash();
                break;
            case FinishType.Win:
                Log.Info($"Level {LevelNumber()} won.");
                var loader = LevelLoader.Instance;
                var won = loader?.GetCurrentLevel;
                if (loader is not null)
                {
                    loader.GetCurrentLevelIdx++;
                    loader.TotalLevel++;
                }
                foreach (var obj in _finishableObjects) Finishable(obj)?.StartActionOnWin();
                won?.PlayWinParticles();
                RunBeats.Instance?.PlayWin(Player.Instance?.Transform.Position ?? System.Numerics.Vector3.Zero);
                DifficultyModifier.StartActionOnWin();
                VibrationManager.Vibrate();
                break;
        }
    }

    /// <summary>The number (from 1) of the level being played, for the log.</summary>
    private static int LevelNumber() => (LevelLoader.Instance?.GetCurrentLevelIdx ?? 0) + 1;

    /// <summary>Ends the run as won.</summary>
    public void ActivateWin() => Activate(FinishType.Win);

    /// <summary>Ends the run as lost, then turns the player's firing off.</summary>
    public void ActivateLose()
    {
        Activate(FinishType.Lose);
        var shooting = Player.Instance?.ShootingModule;
        if (shooting is not null) shooting.IsShooting = false;
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        Host.Session.Get<LiveInstance<IRunEnd>>().Value = this;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        var live = Host.Session.Get<LiveInstance<IRunEnd>>();
        if (ReferenceEquals(live.Value, this)) live.Value = null;
    }

    private static IFinishable? Finishable(SceneObject? obj) =>
        SceneObject.IsNullOrDestroyed(obj) ? null : obj!.GetComponent<IFinishable>();
}
