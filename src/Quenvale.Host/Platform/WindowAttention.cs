namespace Quenvale.Host.Platform;

/// <summary>Asks the system to bring the game's window to the front (after the player finished something in the browser).</summary>
public interface IWindowAttention
{
    /// <summary>Raises and focuses the window where the system allows it; never throws.</summary>
    void BringToFront();
}

/// <summary>
/// The window attention the game sees: nothing happens until the window plugs the system's in through
/// <see cref="SystemWindow"/> (a headless host has no window to raise). Main thread only.
/// </summary>
public sealed class WindowAttentionBridge : IWindowAttention
{
    /// <summary>The window's own, once it is open; null does nothing.</summary>
    public IWindowAttention? SystemWindow { get; set; }

    /// <summary>How many times the game asked; for tests, which have no window.</summary>
    public int Requests { get; private set; }

    /// <inheritdoc />
    public void BringToFront()
    {
        Requests++;
        SystemWindow?.BringToFront();
    }
}
