namespace Quenvale.Host.Audio;

/// <summary>
/// The master volume and the output every <see cref="AudioSource"/> plays through. The window sets
/// <see cref="Output"/> to its sound device at start-up; until then sounds go nowhere.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class AudioMixer
{
    private IAudioOutput _output = new NullAudioOutput();
    private float _masterVolume = 1f;
    private bool _paused;
    private int _lastVoice;

    /// <summary>The master volume, 0 to 1 (values outside are clamped); acts on sounds already playing too. Starts at 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _output.SetMasterVolume(HeardVolume);
        }
    }

    /// <summary>
    /// True while the game is paused: everything sounding is held silent and new sounds are not started,
    /// until it is cleared. The master volume is kept and comes back on resume.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            _output.SetMasterVolume(HeardVolume);
        }
    }

    private float HeardVolume => _paused ? 0f : _masterVolume;

    /// <summary>Where sounds go; setting it hands the new output the current master volume. Sounds started on the old output are not moved.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            _output = value ?? throw new ArgumentNullException(nameof(value));
            _output.SetMasterVolume(HeardVolume);
        }
    }

    internal int Play(in AudioPlayback playback)
    {
        var voice = ++_lastVoice;
        if (!_paused) _output.Play(voice, playback);
        return voice;
    }

    internal void Stop(int voice) => _output.Stop(voice);
}
