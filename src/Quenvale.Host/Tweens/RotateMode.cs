namespace Quenvale.Host.Tweens;

/// <summary>How a rotation tween travels from its start rotation to its end rotation.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (spherical interpolation); never more than half a turn.</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle moves linearly from its start value (as read back, in [0, 360)) to the given
    /// value, so targets beyond 360 degrees spin whole turns.
    /// </summary>
    FullAngles,
}
