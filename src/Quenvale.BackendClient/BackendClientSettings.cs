namespace Quenvale.BackendClient;

/// <summary>
/// Where the client sends its calls and which title it logs in to. Both are settings of the
/// application (the composition root fills them); nothing in the client has a built-in address or id.
/// </summary>
/// <remarks>
/// The hosted service lives at <c>https://{titleId}.playfabapi.com/</c>; the game's own service at
/// the address its server reports (the embedded server's loopback port). Either speaks the same
/// protocol. Main thread only; a change applies to calls made after it.
/// </remarks>
public sealed class BackendClientSettings
{
    private Uri? _baseAddress;

    /// <summary>The title the logins name; empty until configured (the backend controller fills it from its own setting when empty).</summary>
    public string TitleId { get; set; } = "";

    /// <summary>The service's base address (calls go to <c>{BaseAddress}Client/{Method}</c>), or null when no backend is configured.</summary>
    public Uri? BaseAddress
    {
        get => _baseAddress;
        set => _baseAddress = value is null ? null : WithTrailingSlash(value);
    }

    /// <summary>
    /// A backend still starting (the embedded one starts in the background while the window opens),
    /// or null. Calls made before it completes wait for it, then go to <see cref="BaseAddress"/> or
    /// fail with <see cref="UnavailableReason"/>; whoever completes it sets those first.
    /// </summary>
    public Task? Connecting { get; set; }

    /// <summary>Why no base address is available (for example "the embedded backend could not start: …"); reported in the error of every call made without one.</summary>
    public string? UnavailableReason { get; set; }

    // "Client/Method" is resolved against the base: without the slash the last path segment would be replaced.
    private static Uri WithTrailingSlash(Uri address)
    {
        if (!address.IsAbsoluteUri) throw new ArgumentException("The backend address must be absolute.", nameof(address));
        return address.AbsoluteUri.EndsWith('/') ? address : new Uri(address.AbsoluteUri + "/");
    }
}
