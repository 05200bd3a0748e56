namespace Quenvale.Backend.Configuration;

/// <summary>
/// The house-ad service the game's ad network loads from ("/Ads/Load"). Fill rate, latency and
/// failure rate are there so every path of the game's advertising can be exercised: a no-fill, a
/// slow answer, a failed one.
/// </summary>
public sealed class HouseAdOptions
{
    /// <summary>Serve the house ads.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The app key loads must carry. Development default: replace in production.</summary>
    public string SdkKey { get; set; } = "quenvale-house-ads-development-key-0000000000000000000000000000000000000000000000";

    /// <summary>Share of answered loads that get a creative (0 to 1); the others are no-fills.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Share of loads that fail with a server error (0 to 1).</summary>
    public double FailureRate { get; set; }

    /// <summary>How long each load waits before it is answered.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.Zero;

    /// <summary>The creatives served in turn; empty means <see cref="DefaultCreatives"/>.</summary>
    public List<HouseAdCreativeOptions> Creatives { get; set; } = [];

    /// <summary>The creatives in force.</summary>
    internal IReadOnlyList<HouseAdCreativeOptions> EffectiveCreatives => Creatives.Count > 0 ? Creatives : DefaultCreatives;

    /// <summary>The game's own promotions.</summary>
    public static readonly IReadOnlyList<HouseAdCreativeOptions> DefaultCreatives =
    [
        new() { Id = "wheel", Title = "Spin the Lucky Wheel", Text = "Win sats every day on the fortune wheel.", Background = "#1F2A4A",
            Foreground = "#FFD15C", ActionKind = "panel", ActionTarget = "LuckyPanel", ActionLabel = "SPIN NOW", Seconds = 5 },
        new() { Id = "friends", Title = "Invite your friends", Text = "Share your code: you both earn sats when a friend joins.",
            Background = "#12433A", Foreground = "#E8FFF6", Seconds = 5 },
        new() { Id = "tournament", Title = "Weekly tournament", Text = "Enter with OVL and climb the board before Monday.",
            Background = "#4A1F3C", Foreground = "#FFE3F3", Seconds = 5 },
    ];
}

/// <summary>One house ad.</summary>
public sealed class HouseAdCreativeOptions
{
    /// <summary>The creative's id.</summary>
    public string Id { get; set; } = "";

    /// <summary>The headline.</summary>
    public string Title { get; set; } = "";

    /// <summary>The body text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Background colour, "#RRGGBB".</summary>
    public string Background { get; set; } = "#000000";

    /// <summary>Text colour, "#RRGGBB".</summary>
    public string Foreground { get; set; } = "#FFFFFF";

    /// <summary>"url" (a web page), "panel" (a game panel) or null (no call to action).</summary>
    public string? ActionKind { get; set; }

    /// <summary>The page address or the panel's name.</summary>
    public string? ActionTarget { get; set; }

    /// <summary>The call to action's caption.</summary>
    public string? ActionLabel { get; set; }

    /// <summary>Seconds the ad runs.</summary>
    public float Seconds { get; set; } = 5;
}
