namespace Quenvale.Desktop.Window;

/// <summary>
/// The frame rate the window runs at: the one the game asks for (its clock's target frame rate),
/// else the window's default. <see cref="Changed"/> tells the window when to pass a new one on, so
/// the request is honoured whenever the game changes it and the window is not told every frame.
/// </summary>
internal sealed class FrameRateRequest(int defaultRate)
{
    private int _applied = -1;

    /// <summary>The rate for a request: <paramref name="requested"/> when it is positive, else the default.</summary>
    public int RateFor(int requested) => requested > 0 ? requested : defaultRate;

    /// <summary>True (with the rate) when the rate for <paramref name="requested"/> differs from the one last passed on.</summary>
    public bool Changed(int requested, out int rate)
    {
        rate = RateFor(requested);
        if (rate == _applied) return false;
        _applied = rate;
        return true;
    }
}
