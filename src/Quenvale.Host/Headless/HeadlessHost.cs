namespace Quenvale.Host.Headless;

/// <summary>
/// Drives a <see cref="GameHost"/> on a virtual clock: every frame takes exactly <see cref="FrameTime"/>
/// of wall-clock time, so a run is deterministic and as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Creates a headless host. Unless the options say otherwise, component exceptions are rethrown.</summary>
    public HeadlessHost(HostOptions? options = null, double frameTime = 1.0 / 60.0)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime));
        Host = new GameHost(options ?? new HostOptions { RethrowComponentExceptions = true });
        FrameTime = frameTime;
    }

    /// <summary>The host being driven.</summary>
    public GameHost Host { get; }

    /// <summary>Wall-clock seconds each frame takes.</summary>
    public double FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of wall-clock time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Host.Clock.UnscaledTime + seconds - Quenvale.Host.GameClock.TimeEpsilon;
        while (Host.Clock.UnscaledTime < end) Host.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame, or <paramref name="maxSeconds"/> of wall-clock time pass.</summary>
    /// <returns>True when the condition held.</returns>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Host.Clock.UnscaledTime + maxSeconds;
        while (Host.Clock.UnscaledTime < end)
        {
            Host.RunFrame(FrameTime);
            if (condition()) return true;
        }
        return false;
    }

    /// <inheritdoc />
    public void Dispose() => Host.Dispose();
}
