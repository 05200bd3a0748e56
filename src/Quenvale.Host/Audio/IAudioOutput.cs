namespace Quenvale.Host.Audio;

/// <summary>
/// Where sounds go: the window's sound device, or a null or recording output when headless. The host
/// numbers every sound it starts with a voice id, unique for the host's lifetime, and tells the output
/// to start it, stop it early, and the master volume to mix everything at.
/// </summary>
/// <remarks>Called on the main thread only. An output must not throw for a sound it cannot play; it stays silent instead.</remarks>
public interface IAudioOutput
{
    /// <summary>Starts a sound as voice <paramref name="voice"/>.</summary>
    void Play(int voice, in AudioPlayback playback);

    /// <summary>Stops voice <paramref name="voice"/> if it is still sounding; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Sets the volume, 0 to 1, that every sound is multiplied by, including those already playing.</summary>
    void SetMasterVolume(float volume);
}
