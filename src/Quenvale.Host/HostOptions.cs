using Quenvale.Host.Platform;

namespace Quenvale.Host;

/// <summary>Settings of a <see cref="GameHost"/>, fixed at construction.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Whether copies of templates marked <see cref="Scenes.SceneObject.RecyclesCopies"/> are reused
    /// once destroyed (true by default); false makes every copy fresh, to compare the two.
    /// </summary>
    public bool RecycleCopies { get; init; } = true;

    /// <summary>The platform services; null gives in-memory stores and inert network, browser and clipboard (tests, simulation).</summary>
    public HostPlatform? Platform { get; init; }

    /// <summary>
    /// The debug log the host uses; null gives a new one. Passed in when platform services built before
    /// the host (network, stores) must log to the same place.
    /// </summary>
    public DebugLog? Log { get; init; }

    /// <summary>
    /// The main-thread queue the host drains each frame; null gives a new one. Passed in when platform
    /// services built before the host (network answers, deep links) post to it.
    /// </summary>
    public MainThreadQueue? MainThread { get; init; }

    /// <summary>Seed of the host's random source.</summary>
    public int RandomSeed { get; init; } = 1;

    /// <summary>Game seconds per fixed step.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>The most fixed steps one frame may run, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>
    /// True lets exceptions from components, routines and main-thread callbacks escape the frame
    /// (tests want the failure); false logs them and carries on (the game keeps running).
    /// </summary>
    public bool RethrowComponentExceptions { get; init; }

    /// <summary>Screen size in pixels the host starts with; the window updates it.</summary>
    public (int Width, int Height) ScreenSize { get; init; } = (540, 960);
}
