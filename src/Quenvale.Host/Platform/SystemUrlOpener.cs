using System.ComponentModel;
using System.Diagnostics;

namespace Quenvale.Host.Platform;

/// <summary>
/// Opens web addresses in the system browser: <c>xdg-open</c> on Linux, <c>open</c> on macOS,
/// <c>explorer</c> on Windows, with the address passed as one argument and no shell in between.
/// </summary>
/// <remarks>
/// <para>Only <c>http</c> and <c>https</c> addresses, <c>mailto:</c> links (the e-mail program) and
/// links of the game's own scheme, when one is configured, are opened. A <c>market://details?id=…</c> store
/// link (the rate prompt) has no app to go to on the desktop, so it opens the store's web listing
/// (<c>{store web address}/store/apps/details?id=…</c>) when a store web address is configured, and is
/// refused otherwise. Anything else — <c>file:</c>, <c>javascript:</c>, another app's scheme, a bare
/// word, text with spaces or control characters — is refused. Refusals and failures are logged and
/// never thrown. The log names the address without its query, which may carry keys or codes.</para>
/// <para>Main thread; returns at once without waiting for the browser.</para>
/// </remarks>
public sealed class SystemUrlOpener : IUrlOpener
{
    private const int MaxLength = 32 * 1024;

    private readonly DebugLog _log;
    private readonly IProcessStarter _starter;
    private readonly string? _storeWebAddress;
    private readonly string? _ownScheme;

    /// <summary>Creates the opener.</summary>
    /// <param name="log">Where refusals and failures are reported.</param>
    /// <param name="starter">Starts the browser command; null for the real one.</param>
    /// <param name="storeWebAddress">The web host of the app store's listings (an http or https address), or null.</param>
    /// <param name="ownScheme">The game's own link scheme (such as "quenvale"), whose links are opened too; null refuses them.</param>
    public SystemUrlOpener(DebugLog log, IProcessStarter? starter = null, string? storeWebAddress = null, string? ownScheme = null)
    {
        _log = log;
        _starter = starter ?? new SystemProcessStarter();
        _storeWebAddress = string.IsNullOrWhiteSpace(storeWebAddress) ? null : storeWebAddress.TrimEnd('/');
        _ownScheme = string.IsNullOrWhiteSpace(ownScheme) ? null : ownScheme.ToLowerInvariant();
    }

    /// <inheritdoc />
    public void Open(string url)
    {
        if (!TryResolve(url, _storeWebAddress, _ownScheme, out var address, out var reason))
        {
            _log.Warning($"Not opening the address in the browser: {reason}.");
            return;
        }
        var described = Describe(address);
        try
        {
            _starter.Start(BrowserCommand(address));
            _log.Info($"Opened {described} in the browser.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"The browser could not be opened for {described}: {e.Message}");
        }
    }

    /// <summary>The web address to hand to the browser for <paramref name="url"/>, or why it is refused.</summary>
    internal static bool TryResolve(string? url, string? storeWebAddress, string? ownScheme, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrEmpty(url)) return Refuse("the address is empty", out reason);
        if (url.Length > MaxLength) return Refuse("the address is too long", out reason);
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return Refuse("the address contains spaces or control characters", out reason);
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Refuse("it is not an absolute address", out reason);

        if (uri.Scheme == "market")
        {
            if (storeWebAddress is null) return Refuse("store links need a store web address, and none is set", out reason);
            if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase)) return Refuse("only store detail links are supported", out reason);
            return TryResolve(storeWebAddress + "/store/apps/details" + uri.Query, null, null, out address, out reason);
        }
        if (uri.Scheme == Uri.UriSchemeMailto || (ownScheme is not null && uri.Scheme == ownScheme))
        {
            address = url;
            reason = "";
            return true;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Refuse($"the scheme \"{uri.Scheme}\" is not a web address", out reason);
        if (string.IsNullOrEmpty(uri.Host)) return Refuse("the address has no host", out reason);

        address = url;
        reason = "";
        return true;
    }

    /// <summary>The command that opens <paramref name="address"/> in this system's browser.</summary>
    internal static ProcessStartInfo BrowserCommand(string address)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        return start;
    }

    /// <summary>The address without its query and fragment, fit for the log.</summary>
    internal static string Describe(string address) =>
        !Uri.TryCreate(address, UriKind.Absolute, out var uri) ? "the address"
        // A mail link's path is its recipient, and an own-scheme link's path may carry a code.
        : uri.Scheme is "http" or "https" ? uri.GetLeftPart(UriPartial.Path) : uri.Scheme + " link";

    private static bool Refuse(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
