using Quenvale.Services.Haptics;

namespace Quenvale.Game.UI;

/// <summary>
/// The global vibration switch in front of the haptics service. Vibration starts on for the whole
/// process and is not saved.
/// </summary>
/// <remarks>Process-wide state, main thread only. The composition root installs the haptics of the platform in <see cref="Haptics"/>.</remarks>
public static class VibrationManager
{
    /// <summary>Whether pulses reach the haptics.</summary>
    public static bool IsHapticEnabled = true;

    /// <summary>The haptics pulses go to.</summary>
    public static IHaptics Haptics { get; set; } = new NoHaptics();

    /// <summary>One default pulse if vibration is on; nothing otherwise.</summary>
    public static void Vibrate()
    {
        if (IsHapticEnabled) Haptics.Vibrate();
    }

    /// <summary>Vibration on and pulses ignored (a fresh process state for tests and simulations).</summary>
    internal static void Reset()
    {
        IsHapticEnabled = true;
        Haptics = new NoHaptics();
    }
}
