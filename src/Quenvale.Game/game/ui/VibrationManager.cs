using Quenvale.Host.Session;
using Quenvale.Services.Haptics;

namespace Quenvale.Game.UI;

/// <summary>
/// The global vibration switch in front of the haptics service. Vibration starts on for each
/// host and is not saved.
/// </summary>
/// <remarks>Kept per host (session state), main thread only. The composition root installs the haptics of the platform in <see cref="Haptics"/>.</remarks>
public static class VibrationManager
{
    /// <summary>Whether pulses reach the haptics.</summary>
    public static bool IsHapticEnabled
    {
        get => State.IsEnabled;
        set => State.IsEnabled = value;
    }

    /// <summary>The haptics pulses go to.</summary>
    public static IHaptics Haptics
    {
        get => State.Haptics;
        set => State.Haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>One default pulse if vibration is on; nothing otherwise.</summary>
    public static void Vibrate()
    {
        var state = State;
        if (state.IsEnabled) state.Haptics.Vibrate();
    }

    private static VibrationState State => HostSession.Current.Get<VibrationState>();

    private sealed class VibrationState
    {
        public bool IsEnabled = true;
        public IHaptics Haptics = new NoHaptics();
    }
}
