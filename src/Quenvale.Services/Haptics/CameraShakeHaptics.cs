using Quenvale.Host;

namespace Quenvale.Services.Haptics;

/// <summary>
/// Haptics on a desktop, which has no motor: each pulse gives the view a short shake instead, by
/// punching the local position of the virtual camera being shown.
/// </summary>
/// <remarks>The shake runs on wall-clock time so it is also felt over a paused game. Main thread only.</remarks>
public sealed class CameraShakeHaptics(GameHost host) : IHaptics
{
    /// <summary>Seconds one shake lasts.</summary>
    public const float ShakeSeconds = 0.2f;

    /// <summary>World units the view swings at most.</summary>
    public const float ShakeAmplitude = 0.12f;

    /// <summary>Pulses asked for so far.</summary>
    public int Pulses { get; private set; }

    /// <inheritdoc />
    public void Vibrate()
    {
        Pulses++;
        host.Render.Director.Shake(ShakeAmplitude, ShakeSeconds);
    }
}
