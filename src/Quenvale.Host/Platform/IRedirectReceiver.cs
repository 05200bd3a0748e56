namespace Quenvale.Host.Platform;

/// <summary>
/// Receives the one browser redirect that ends a sign-in in the system browser (OAuth's return to a
/// native app): the game asks for a return address, hands it to the sign-in page, and is called back
/// on the main thread with the full address the browser arrived at.
/// </summary>
/// <remarks>
/// One wait at a time: <see cref="Begin"/> replaces the previous wait, whose address stops working,
/// so only the latest sign-in can complete. Main thread only.
/// </remarks>
public interface IRedirectReceiver
{
    /// <summary>
    /// Starts waiting for one redirect to <paramref name="path"/> and returns the address to give the
    /// sign-in page (for the loopback listener <c>http://127.0.0.1:{port}{path}</c>, the port chosen now),
    /// or null when no address could be opened (the reason is logged).
    /// </summary>
    /// <param name="path">The path of the return address, starting with '/', without a query.</param>
    /// <param name="expectedState">
    /// The <c>state</c> the redirect must carry; a redirect with another state is refused and the wait goes
    /// on. Null accepts the first redirect to the path: a caller whose service returns no state puts an
    /// unguessable value into <paramref name="path"/> instead.
    /// </param>
    /// <param name="onRedirect">Called once, on the main thread, with the address the browser was sent to.</param>
    /// <exception cref="ArgumentException">The path does not start with '/' or carries a query.</exception>
    string? Begin(string path, string? expectedState, Action<string> onRedirect);

    /// <summary>Stops the current wait, if any; its address stops answering and its callback is never called.</summary>
    void Cancel();

    /// <summary>True while a wait is open.</summary>
    bool IsWaiting { get; }
}
