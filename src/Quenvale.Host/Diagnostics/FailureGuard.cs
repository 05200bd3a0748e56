namespace Quenvale.Host;

/// <summary>
/// What the host does with an exception thrown by game code it calls (a component's notification, a
/// routine, a wait condition, a tween's callback, a UI or contact handler, work posted to the main
/// thread): in the game it logs the failure and carries on with the next call, so one broken
/// component does not stop the frame; in tests it lets the exception through, so the test fails.
/// Every subsystem catches through this one guard.
/// </summary>
/// <remarks>Use it as an exception filter, so a rethrown exception keeps the stack where it was thrown:
/// <c>catch (Exception e) when (guard.Swallow(e, component))</c>.</remarks>
public sealed class FailureGuard(DebugLog log, bool rethrow)
{
    /// <summary>True when failures go through to the caller (tests) instead of being logged.</summary>
    public bool Rethrows { get; } = rethrow;

    /// <summary>
    /// Logs <paramref name="e"/> as a failure of <paramref name="source"/> ("{source}: {type}: {message}"
    /// and the stack) and returns true, or returns false without logging when failures are rethrown.
    /// </summary>
    /// <param name="e">The failure.</param>
    /// <param name="source">What failed: a component, or a text such as "Tween of Cube".</param>
    public bool Swallow(Exception e, object source)
    {
        if (Rethrows) return false;
        log.Error($"{source}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        return true;
    }
}
