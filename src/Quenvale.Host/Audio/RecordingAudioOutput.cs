namespace Quenvale.Host.Audio;

/// <summary>An output that plays nothing and remembers every call, for tests and headless checks.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<(int Voice, AudioPlayback Playback)> _played = new();
    private readonly List<int> _stopped = new();

    /// <summary>Every sound started, in order.</summary>
    public IReadOnlyList<(int Voice, AudioPlayback Playback)> Played => _played;

    /// <summary>Every voice stopped early, in order.</summary>
    public IReadOnlyList<int> Stopped => _stopped;

    /// <summary>The master volume last set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <inheritdoc />
    public void Play(int voice, in AudioPlayback playback) => _played.Add((voice, playback));

    /// <inheritdoc />
    public void Stop(int voice) => _stopped.Add(voice);

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <summary>Forgets everything recorded so far.</summary>
    public void Clear()
    {
        _played.Clear();
        _stopped.Clear();
    }
}
