using Quenvale.Game.Economy;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.UI;

/// <summary>
/// The moments that land the end of a run, under the effects switch. A win bursts confetti and
/// tallies the run's earnings into the money counter, and the upgrade cards take no input until the
/// tally is done. A loss plays half a second of slow motion (beside the red flash) before the
/// upgrade screen appears.
/// </summary>
/// <remarks>
/// The run is decided before a beat starts and a beat changes nothing in it: the finish has already
/// been announced, and the slow motion only slows the world that is left (missiles in flight,
/// bursts), apart from the pause's time scale. The slow motion counts its half second only while
/// the game is not frozen, so a pause in the middle of it leaves the rest for after the pause.
/// </remarks>
public sealed class RunBeats : SceneSingleton<RunBeats>
{
    /// <summary>Wall-clock seconds of the loss's slow motion before the upgrade screen appears.</summary>
    public const float LossSeconds = 0.5f;

    /// <summary>Game time's speed during the loss's slow motion.</summary>
    public const float LossSlowMotion = 0.3f;

    /// <summary>Wall-clock seconds the win's tally runs the earnings into the counter.</summary>
    public const float TallySeconds = 1f;

    internal PlayerResourcesManager? _resources;
    internal UpgradeCanvasManager? _screen;

    private Action? _afterLoss;
    private float _lossLeft;
    private bool _tallying;

    /// <summary>True while the loss's slow motion plays (the upgrade screen is not up yet).</summary>
    public bool IsLossPlaying => _afterLoss is not null;

    /// <summary>True while the win's tally runs and the upgrade cards wait for it.</summary>
    public bool IsTallying => _tallying;

    /// <summary>
    /// Starts the loss's slow motion and calls <paramref name="then"/> (the upgrade screen's opening)
    /// when it is over. False, doing nothing, when the effects are off: the caller opens at once.
    /// </summary>
    public bool PlayLoss(Action then)
    {
        if (!VisualEffects.Enabled) return false;
        // A second loss while one plays (a later enemy at the player) keeps the first beat's opening.
        _afterLoss ??= then;
        _lossLeft = LossSeconds;
        Host.Clock.SlowMotion = LossSlowMotion;
        return true;
    }

    /// <summary>
    /// The win's beat, once the win screen is open: confetti over the player and the run's earnings
    /// run into the counter from what the money was before them; the cards wait for the tally.
    /// Nothing when the effects are off.
    /// </summary>
    public void PlayWin(System.Numerics.Vector3 at)
    {
        if (!VisualEffects.Enabled) return;
        ImpactEffects.Instance?.Confetti(at);
        var resources = _resources;
        var counter = resources?.Counter;
        if (resources is null || counter is null || resources.RunEarned <= 0) return;
        counter.CountFrom(resources.MoneyCount - resources.RunEarned, resources.MoneyCount, TallySeconds);
        _tallying = counter.IsCounting;
        if (_tallying) _screen?.HoldCards(true);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_afterLoss is { } open)
        {
            if (Host.Clock.TimeScale > 0f) _lossLeft -= Host.Clock.UnscaledDeltaTime;
            if (_lossLeft <= 0f)
            {
                _afterLoss = null;
                Host.Clock.SlowMotion = 1f;
                open();
            }
        }
        if (_tallying && _resources?.Counter is not { IsCounting: true })
        {
            _tallying = false;
            _screen?.HoldCards(false);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // The clock outlives the scene: a scene left during the slow motion must not keep it.
        if (_afterLoss is not null) Host.Clock.SlowMotion = 1f;
        _afterLoss = null;
        base.OnDestroyed();
    }
}
