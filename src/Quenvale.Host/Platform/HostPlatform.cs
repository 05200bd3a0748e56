using Quenvale.Host.Storage;

namespace Quenvale.Host.Platform;

/// <summary>
/// The services a host reaches beyond its own loop: stores, network, browser, clipboard, deep links
/// and the device identifier. The composition root creates the real ones; tests pass in-memory ones.
/// </summary>
public sealed class HostPlatform
{
    /// <summary>The per-user preference store.</summary>
    public required IPreferenceStore Preferences { get; init; }

    /// <summary>The local save-file store.</summary>
    public required ISaveFileStore SaveFile { get; init; }

    /// <summary>Sends HTTP requests; answers are delivered on the main thread.</summary>
    public required IHttpTransport Http { get; init; }

    /// <summary>Opens addresses in the system browser.</summary>
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The system clipboard.</summary>
    public required IClipboard Clipboard { get; init; }

    /// <summary>Deep links into the app and the address it was launched with.</summary>
    public DeepLinks DeepLinks { get; init; } = new();

    /// <summary>Raises the game's window; the window plugs the system's in (headless: nothing to raise).</summary>
    public IWindowAttention Window { get; init; } = new WindowAttentionBridge();

    /// <summary>
    /// Receives sign-in redirects from the system browser; null (the default) gives the host a
    /// <see cref="LoopbackRedirectListener"/>, which listens only while a sign-in waits.
    /// </summary>
    public IRedirectReceiver? Redirects { get; init; }

    /// <summary>An identifier stable per user and machine.</summary>
    public required string DeviceId { get; init; }
}
