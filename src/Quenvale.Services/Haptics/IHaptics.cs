namespace Quenvale.Services.Haptics;

/// <summary>The device's vibration motor, or what stands in for it.</summary>
/// <remarks>Main thread only.</remarks>
public interface IHaptics
{
    /// <summary>One short default pulse.</summary>
    void Vibrate();
}
