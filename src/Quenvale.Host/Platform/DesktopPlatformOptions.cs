namespace Quenvale.Host.Platform;

/// <summary>Settings of the desktop's platform services (see <see cref="DesktopPlatform"/>).</summary>
public sealed class DesktopPlatformOptions
{
    /// <summary>The deep link the game was started with (the <c>--url</c> argument), or null.</summary>
    public string? LaunchUrl { get; init; }

    /// <summary>The web host of the app store's listings, for <c>market://</c> links; null refuses them.</summary>
    public string? StoreWebAddress { get; init; }

    /// <summary>The game's own link scheme (such as "quenvale"), whose links the browser opener passes on; null refuses them.</summary>
    public string? OwnScheme { get; init; }

    /// <summary>Timeout and limits of the HTTP transport.</summary>
    public HttpTransportOptions Http { get; init; } = new();

    /// <summary>True (the default) also writes the debug log to <c>logs/quenvale.log</c> in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}
