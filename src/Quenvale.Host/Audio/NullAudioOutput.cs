namespace Quenvale.Host.Audio;

/// <summary>An output that plays nothing: the default until a window attaches its sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <inheritdoc />
    public void Play(int voice, in AudioPlayback playback) { }

    /// <inheritdoc />
    public void Stop(int voice) { }

    /// <inheritdoc />
    public void SetMasterVolume(float volume) { }
}
