namespace Quenvale.Desktop.Window;

/// <summary>
/// The window's side of a hit-stop: while a hold the game asked for lasts, the game's frames wait and
/// the picture stays; the frame after it runs the whole held time at once, so the game's clocks (and
/// its rules) lose nothing.
/// </summary>
internal sealed class FrameHold
{
    private float _left;
    private float _held;

    /// <summary>True while the picture is held.</summary>
    public bool Holding => _left > 0f;

    /// <summary>
    /// One window frame of <paramref name="dt"/> seconds: the seconds the game's frame should run now
    /// (the held time included), or null while the hold lasts and no game frame runs.
    /// </summary>
    public float? Frame(float dt)
    {
        if (_left > 0f)
        {
            _left -= dt;
            _held += dt;
            return null;
        }
        var run = dt + _held;
        _held = 0f;
        return run;
    }

    /// <summary>Starts a hold of <paramref name="seconds"/> after the game's frame (0: none).</summary>
    public void Start(float seconds)
    {
        if (seconds > _left) _left = seconds;
    }
}
