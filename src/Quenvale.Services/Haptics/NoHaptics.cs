namespace Quenvale.Services.Haptics;

/// <summary>Haptics where there is nothing to feel or see (headless runs): every pulse is counted and otherwise ignored.</summary>
public sealed class NoHaptics : IHaptics
{
    /// <summary>Pulses asked for so far.</summary>
    public int Pulses { get; private set; }

    /// <inheritdoc />
    public void Vibrate() => Pulses++;
}
