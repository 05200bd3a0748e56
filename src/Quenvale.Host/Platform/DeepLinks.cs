namespace Quenvale.Host.Platform;

/// <summary>Deep links into the app: the address it was launched with and links that arrive while it runs.</summary>
public sealed class DeepLinks
{
    /// <summary>The address the app was launched with, or an empty string.</summary>
    public string LaunchUrl { get; set; } = "";

    /// <summary>Raised on the main thread when a deep link arrives.</summary>
    public event Action<string>? Activated;

    /// <summary>Delivers a deep link (call on the main thread); it also becomes the <see cref="LaunchUrl"/>.</summary>
    public void Deliver(string url)
    {
        LaunchUrl = url;
        Activated?.Invoke(url);
    }
}
