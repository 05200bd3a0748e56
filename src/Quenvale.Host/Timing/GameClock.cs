namespace Quenvale.Host;

/// <summary>
/// The host's two clocks. Game time advances by the frame time multiplied by <see cref="TimeScale"/>
/// and <see cref="SlowMotion"/> and stands still at scale 0; unscaled (wall-clock) time advances by the real frame time.
/// In a headless host both are virtual and advance only when the host runs a frame.
/// </summary>
/// <remarks>
/// Totals are kept in double precision so long sessions keep sub-millisecond accuracy; per-frame
/// deltas are single precision, as game arithmetic uses. Main thread only.
/// </remarks>
public sealed class GameClock
{
    /// <summary>Tolerance for "this wait is due": a wait ends at the first frame within a microsecond of its due time.</summary>
    public const double TimeEpsilon = 1e-6;

    private float _timeScale = 1f;
    private float _slowMotion = 1f;
    private float _fixedDeltaTime = 1f / 60f;

    /// <summary>Factor from real time to game time; 0 pauses game time. Must not be negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>
    /// A second factor on game time for a short slow-motion effect, apart from <see cref="TimeScale"/>
    /// so that a pause (scale 0) and its restore neither keep nor cut a slow motion under way. 1 by default; 0 to 1.
    /// </summary>
    public float SlowMotion
    {
        get => _slowMotion;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Slow motion is a factor from 0 to 1.");
            _slowMotion = value;
        }
    }

    /// <summary>Game seconds since the previous frame (the fixed step inside fixed-step notifications).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Wall-clock seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Wall-clock seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Game seconds per fixed step; 1/60 s by default. The physics engine steps by exactly this.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (value <= 0f || value > 1f / 30f) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be in (0, 1/30] s.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame the clocks accept; a longer real frame (a stall) is clamped so the game does not jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Number of frames begun since the host started (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the game asks the window for; 0 means the window's default.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>True while fixed-step notifications and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal float FrameDeltaTime { get; private set; }

    internal double FixedAccumulator;

    internal void BeginFrame(double unscaledDelta)
    {
        if (unscaledDelta < 0 || double.IsNaN(unscaledDelta)) throw new ArgumentOutOfRangeException(nameof(unscaledDelta));
        var dt = Math.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = (float)dt;
        UnscaledTime += dt;
        var scaled = dt * _timeScale * _slowMotion;
        FrameDeltaTime = (float)scaled;
        Time += scaled;
        FixedAccumulator += scaled;
    }

    internal bool TryBeginFixedStep()
    {
        if (FixedAccumulator + TimeEpsilon < _fixedDeltaTime) return false;
        FixedAccumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }
}
