using Quenvale.Host.Scenes;

namespace Quenvale.Host.Audio;

/// <summary>
/// Plays sounds for an object through the host's <see cref="AudioMixer"/>: one main clip at a time
/// (<see cref="Play"/>) plus any number of overlapping one-shots (<see cref="PlayOneShot"/>). Sounds
/// are not positional.
/// </summary>
/// <remarks>
/// <para>Sound plays in real time: <see cref="IsPlaying"/> follows wall-clock time (a clip lasts
/// its length divided by the pitch) and is not slowed by the game's time scale. <see cref="Pitch"/>
/// and <see cref="Volume"/> are taken when a sound starts. Disabling or destroying the source stops
/// its main clip; one-shots play out.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class AudioSource : Component
{
    private float _pitch = 1f;
    private float _volume = 1f;
    private int _voice;
    private double _endsAt;
    private bool _looping;
    private double _oneShotsEndAt;

    /// <summary>The main clip; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume of this source's sounds, 0 to 1 (values outside are clamped), before the master volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor, above 0 and at most 3; 1 is normal.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f && value <= 3f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Pitch must be above 0 and at most 3.");
            _pitch = value;
        }
    }

    /// <summary>True repeats the main clip until stopped; taken when the clip starts.</summary>
    public bool Loop { get; set; }

    /// <summary>True plays the main clip whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the main clip or a one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            var now = (SceneObject.Host?.Clock.UnscaledTime ?? 0) + GameClock.TimeEpsilon;
            return (_voice != 0 && (_looping || now < _endsAt)) || now < _oneShotsEndAt;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, stopping the main clip if it is playing. Does nothing without a clip.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        _looping = Loop;
        _voice = Host.Audio.Play(new AudioPlayback(Clip, _volume, _pitch, _looping));
        _endsAt = Clock.UnscaledTime + Clip.Length / _pitch;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Host.Audio.Play(new AudioPlayback(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), _pitch, false));
        _oneShotsEndAt = Math.Max(_oneShotsEndAt, Clock.UnscaledTime + clip.Length / _pitch);
    }

    /// <summary>Stops the main clip.</summary>
    public void Stop() => StopMain();

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // A template copy arrives with the original's voice; it is not this source's to stop.
        _voice = 0;
        _endsAt = 0;
        _oneShotsEndAt = 0;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => StopMain();

    private void StopMain()
    {
        if (_voice == 0) return;
        if (_looping || Clock.UnscaledTime + GameClock.TimeEpsilon < _endsAt) Host.Audio.Stop(_voice);
        _voice = 0;
    }
}
