using System.Collections;
using System.Globalization;
using Quenvale.Game.Run;
using Quenvale.Host.Routines;
using Quenvale.Host.Scene;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// The between-runs screen: opens at game start, after a win and after a loss, shows the level
/// caption and one of the start, next-level and restart controls, pauses the game and turns the
/// camera to the player; closing it gives the camera back and clears the pause.
/// </summary>
public sealed class UpgradeCanvasManager : SceneSingleton<UpgradeCanvasManager>, IFinishable
{
    /// <summary>Wall-clock seconds between closing and hiding the panel.</summary>
    public const float CloseDelay = 0.7f;

    internal SceneObject? _upgradeParent;
    internal SceneObject? _looseLabel;
    internal SceneObject? _winLabel;
    internal SceneObject? _nextLevelButton;
    internal SceneObject? _restartButton;
    internal SceneObject? _startButton;
    internal Label? _levelNumber;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Why the screen was opened last.</summary>
    public OpenReason LastReason { get; private set; }

    /// <summary>Opens the screen for a reason.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The reason is not one of the three.</exception>
    public void Open(OpenReason reason)
    {
        SetShown(_looseLabel, false);
        SetShown(_winLabel, false);
        SetShown(_restartButton, false);
        SetShown(_nextLevelButton, false);
        SetShown(_startButton, false);
        switch (reason)
        {
            case OpenReason.Loose:
                SetShown(_looseLabel, true);
                SetShown(_restartButton, true);
                break;
            case OpenReason.Win:
                SetShown(_nextLevelButton, true);
                SetShown(_winLabel, true);
                // One token unit per won level, credited through the live backend controller when there is one.
                Account.Backend.PlayfabGameController.Instance?.UpdateBalance("OVL", 1, "win");
                break;
            case OpenReason.Start:
                SetShown(_startButton, true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(reason), reason, null);
        }
        LastReason = reason;
        var index = LevelLoader.Instance?.GetCurrentLevelIdx ?? 0;
        if (_levelNumber is not null) _levelNumber.Text = "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture);
        CameraManager.Instance?.SetPriorityToPlayerCamera();
        Pause.IsPaused = true;
        CheckForInteractableButtons();
        SetShown(_upgradeParent, true);
        IsOpen = true;
    }

    /// <summary>Gives the camera back, clears the pause and hides the panel 0.7 s later (unless the screen was opened again meanwhile).</summary>
    public void Close()
    {
        CameraManager.Instance?.SetPriorityToMainCamera();
        Pause.IsPaused = false;
        IsOpen = false;
        StartRoutine(HideLater());
    }

    /// <summary>Refreshes the upgrade buttons against the money.</summary>
    public void CheckForInteractableButtons()
    {
    }

    /// <inheritdoc />
    public void StartActionOnWin() => Open(OpenReason.Win);

    /// <inheritdoc />
    public void StartActionOnLose() => Open(OpenReason.Loose);

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(obj)) obj!.SetActive(shown);
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Realtime(CloseDelay);
        if (!IsOpen) SetShown(_upgradeParent, false);
    }
}
