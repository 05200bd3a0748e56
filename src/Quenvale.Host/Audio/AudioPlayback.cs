namespace Quenvale.Host.Audio;

/// <summary>One sound to start on an <see cref="IAudioOutput"/>.</summary>
/// <param name="Clip">The sound.</param>
/// <param name="Volume">The source's volume, 0 to 1, before the master volume.</param>
/// <param name="Pitch">Playback speed factor (1 normal, 2 an octave up and twice as fast).</param>
/// <param name="Loop">True repeats until stopped.</param>
public readonly record struct AudioPlayback(AudioClip Clip, float Volume, float Pitch, bool Loop);
