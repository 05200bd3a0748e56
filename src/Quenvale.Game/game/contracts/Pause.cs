using Quenvale.Host.Session;

namespace Quenvale.Game.Contracts;

/// <summary>
/// The game's one pause flag: true while a menu (the upgrade screen) covers the game. The firing
/// loop skips its volleys while it is set; game time keeps running.
/// </summary>
/// <remarks>Kept per host (session state), main thread only. Every write raises <see cref="PauseEvent"/>, also when the value does not change.</remarks>
public static class Pause
{
    /// <summary>Raised with the new value after every write of <see cref="IsPaused"/>.</summary>
    public static event Action<bool>? PauseEvent
    {
        add => State.Changed += value;
        remove => State.Changed -= value;
    }

    /// <summary>Whether the game is paused.</summary>
    public static bool IsPaused
    {
        get => State.IsPaused;
        set
        {
            var state = State;
            state.IsPaused = value;
            state.Changed?.Invoke(value);
        }
    }

    private static PauseState State => HostSession.Current.Get<PauseState>();

    private sealed class PauseState
    {
        public bool IsPaused;
        public Action<bool>? Changed;
    }
}
