namespace Quenvale.Desktop.Audio;

/// <summary>The wave shape of a synthesised tone.</summary>
internal enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A hollow, buzzy tone.</summary>
    Square,

    /// <summary>A bright tone between sine and square.</summary>
    Triangle,

    /// <summary>White noise (hits, bursts); the frequency is ignored.</summary>
    Noise,
}

/// <summary>
/// A short sound effect described as numbers: a tone gliding from <paramref name="StartHz"/> to
/// <paramref name="EndHz"/> over <paramref name="Seconds"/>, shaped by an attack and an
/// exponential decay, optionally mixed with noise.
/// </summary>
/// <param name="Shape">The wave shape.</param>
/// <param name="StartHz">Frequency at the start, in hertz.</param>
/// <param name="EndHz">Frequency at the end, in hertz (the glide is exponential, so it sounds even).</param>
/// <param name="Seconds">Length of the clip.</param>
/// <param name="AttackSeconds">Time to full volume.</param>
/// <param name="Decay">How fast the tone fades after the attack, in 1/seconds (0 keeps it level).</param>
/// <param name="Volume">Peak amplitude, 0 to 1.</param>
/// <param name="Noise">Share of white noise mixed in, 0 to 1.</param>
internal readonly record struct ToneRecipe(
    Waveform Shape,
    float StartHz,
    float EndHz,
    float Seconds,
    float AttackSeconds = 0.005f,
    float Decay = 8f,
    float Volume = 0.5f,
    float Noise = 0f);
