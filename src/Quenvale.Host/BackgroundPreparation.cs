namespace Quenvale.Host;

/// <summary>
/// Runs preparation work (compiling code ahead of its first use) on a background thread of its own,
/// so a short run's main thread finds it done instead of waiting for it. The work must not touch
/// game state: it only makes the runtime compile code, whose results are the same whichever thread
/// compiles it.
/// </summary>
internal static class BackgroundPreparation
{
    /// <summary>Starts <paramref name="work"/> on a new background thread named <paramref name="name"/>.</summary>
    /// <remarks>
    /// A failure is dropped: the work is only ahead of time, and the code it would have compiled is
    /// compiled (and any fault reported) at its first use as before.
    /// </remarks>
    public static void Start(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception)
            {
                // Nothing is lost: see remarks.
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
    }
}
