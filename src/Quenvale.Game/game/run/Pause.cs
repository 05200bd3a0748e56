namespace Quenvale.Game.Run;

/// <summary>
/// The game's one pause flag: true while a menu (the upgrade screen) covers the game. The firing
/// loop skips its volleys while it is set; game time keeps running.
/// </summary>
/// <remarks>Process-wide state, main thread only. Every write raises <see cref="PauseEvent"/>, also when the value does not change.</remarks>
public static class Pause
{
    private static bool _isPaused;

    /// <summary>Raised with the new value after every write of <see cref="IsPaused"/>.</summary>
    public static event Action<bool>? PauseEvent;

    /// <summary>Whether the game is paused.</summary>
    public static bool IsPaused
    {
        get => _isPaused;
        set
        {
            _isPaused = value;
            PauseEvent?.Invoke(value);
        }
    }

    /// <summary>Clears the flag and every listener (a fresh process state for tests and simulations).</summary>
    internal static void Reset()
    {
        _isPaused = false;
        PauseEvent = null;
    }
}
