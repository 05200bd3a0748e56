using Quenvale.Host.Session;

namespace Quenvale.Game.Contracts;

/// <summary>
/// The score of the run being played: the enemies' hit points destroyed in it (damage beyond an enemy's
/// remaining hit points, or dealt to a dead enemy, does not count). It starts at 0 when a level starts; a
/// won run posts it as the player's high score and the win screen shows it.
/// </summary>
/// <remarks>Kept per host (session state), main thread only.</remarks>
public static class RunScore
{
    /// <summary>The current run's score.</summary>
    public static int Current => State.Score;

    /// <summary>A new run: the score goes back to 0.</summary>
    public static void Reset() => State.Score = 0;

    /// <summary>Counts the hit points an enemy lost to one hit (whole, not negative; the sum stops at the largest integer).</summary>
    public static void AddDestroyedHitPoints(int hitPoints)
    {
        if (hitPoints <= 0) return;
        var state = State;
        state.Score = (int)Math.Min((long)state.Score + hitPoints, int.MaxValue);
    }

    private static RunScoreState State => HostSession.Current.Get<RunScoreState>();

    private sealed class RunScoreState
    {
        public int Score;
    }
}
