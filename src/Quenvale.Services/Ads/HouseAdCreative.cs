using Quenvale.Host.Rendering;

namespace Quenvale.Services.Ads;

/// <summary>What a creative's call to action opens.</summary>
public enum HouseAdActionKind
{
    /// <summary>A web page in the system browser.</summary>
    WebPage,
    /// <summary>A panel of the game, by name.</summary>
    GamePanel,
}

/// <summary>
/// One house ad as the service serves it: a title, a text, its colours, an optional call to
/// action and how long it runs; a rewarded ad also carries the impression token the game reports
/// once it was watched to the end.
/// </summary>
public sealed record HouseAdCreative(
    string Id, string Title, string Text, Color Background, Color Foreground,
    HouseAdActionKind? ActionKind, string? ActionTarget, string? ActionLabel, float Seconds, string Impression = "");
