using Quenvale.Host;
using Quenvale.Host.Audio;
using Raylib_cs;

namespace Quenvale.Desktop.Audio;

/// <summary>
/// Plays the host's sounds through raylib. Each clip is synthesised on first use from its recipe
/// (<see cref="SoundCatalogue"/>), stretched to the clip's length, and kept with a few voices so
/// quick repeats overlap instead of cutting each other off (when all are busy, the oldest restarts).
/// Looping voices are restarted by <see cref="Update"/>. Without a sound device every call does
/// nothing and the game runs silent.
/// </summary>
/// <remarks>Main thread only. Open after the window (raylib's audio device is process-wide); dispose before closing it.</remarks>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;
    private const float LongestClip = 5f;

    private readonly Dictionary<string, ClipVoices> _clips = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<ClipVoices> _all = new();
    private readonly DebugLog _log;

    private RaylibAudioOutput(DebugLog log, bool ready)
    {
        _log = log;
        IsReady = ready;
    }

    /// <summary>True when a sound device is open and sounds are heard.</summary>
    public bool IsReady { get; }

    /// <summary>Opens the default sound device; without one, logs a single line and returns a silent output.</summary>
    public static RaylibAudioOutput Open(DebugLog log)
    {
        var ready = false;
        if (SoundDeviceCheck.MayHaveDevice())
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready) log.Info("Audio: no sound device is available; the game runs silent.");
        return new RaylibAudioOutput(log, ready);
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <inheritdoc />
    public void Play(int voice, in AudioPlayback playback)
    {
        if (!IsReady || playback.Clip is null) return;
        var clip = playback.Clip;
        if (!_clips.TryGetValue(clip.Name, out var voices))
        {
            voices = Load(clip);
            _clips.Add(clip.Name, voices);
            _all.Add(voices);
        }
        voices.Start(voice, Math.Clamp(playback.Volume, 0f, 1f), Math.Clamp(playback.Pitch, 0.1f, 3f), playback.Loop);
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!IsReady) return;
        foreach (var voices in _all)
        {
            if (voices.Stop(voice)) return;
        }
    }

    /// <summary>Restarts looping voices that reached their end. Call once per frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        foreach (var voices in _all) voices.Update();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var voices in _all) voices.Unload();
        _all.Clear();
        _clips.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }

    private ClipVoices Load(AudioClip clip)
    {
        var recipe = SoundCatalogue.Lookup(clip.Name, out var known);
        if (!known) _log.Warning($"Audio: the clip '{clip.Name}' has no recipe; a generated blip stands in for it.");
        if (clip.Length > 0f && float.IsFinite(clip.Length)) recipe = recipe with { Seconds = Math.Min(clip.Length, LongestClip) };
        var samples = ToneSynth.Render(recipe);
        var bytes = (uint)(samples.Length * sizeof(short));
        // UnloadWave frees the data with raylib's allocator, so it must come from MemAlloc.
        var data = Raylib.MemAlloc(bytes);
        fixed (short* source = samples) Buffer.MemoryCopy(source, data, bytes, bytes);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = ToneSynth.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var main = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = main;
        for (var i = 1; i < VoicesPerClip; i++) sounds[i] = Raylib.LoadSoundAlias(main);
        return new ClipVoices(sounds);
    }

    /// <summary>The voices of one clip: which host voice each plays, and whether it loops.</summary>
    private sealed class ClipVoices(Sound[] sounds)
    {
        private readonly int[] _owner = new int[sounds.Length];
        private readonly bool[] _loop = new bool[sounds.Length];
        private int _next;

        public void Start(int voice, float volume, float pitch, bool loop)
        {
            if (!Raylib.IsSoundValid(sounds[0])) return;
            var slot = FreeSlot();
            var sound = sounds[slot];
            _owner[slot] = voice;
            _loop[slot] = loop;
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
        }

        public bool Stop(int voice)
        {
            for (var i = 0; i < _owner.Length; i++)
            {
                if (_owner[i] != voice) continue;
                Raylib.StopSound(sounds[i]);
                _owner[i] = 0;
                _loop[i] = false;
                return true;
            }
            return false;
        }

        public void Update()
        {
            for (var i = 0; i < _owner.Length; i++)
            {
                if (_owner[i] == 0 || Raylib.IsSoundPlaying(sounds[i])) continue;
                if (_loop[i]) Raylib.PlaySound(sounds[i]);
                else _owner[i] = 0;
            }
        }

        public void Unload()
        {
            for (var i = 1; i < sounds.Length; i++) Raylib.UnloadSoundAlias(sounds[i]);
            Raylib.UnloadSound(sounds[0]);
        }

        private int FreeSlot()
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                if (!Raylib.IsSoundPlaying(sounds[i])) return i;
            }
            // Every voice is busy: restart the one started longest ago.
            var slot = _next;
            _next = (_next + 1) % sounds.Length;
            return slot;
        }
    }
}
