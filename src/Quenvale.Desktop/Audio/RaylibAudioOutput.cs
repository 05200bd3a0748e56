using Quenvale.Host;
using Raylib_cs;

namespace Quenvale.Desktop.Audio;

/// <summary>
/// Plays the host's sound effects through raylib. Clips are synthesised on first use (see
/// <see cref="SoundCatalogue"/>) and kept with a few voices each, so quick repeats overlap instead
/// of cutting each other off. Without a sound device every call does nothing; the game runs silent.
/// </summary>
/// <remarks>Main thread only; needs an open window's process (raylib's audio device is global).</remarks>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, ClipVoices> _clips = new(StringComparer.OrdinalIgnoreCase);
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

    /// <summary>Sets the volume every sound is scaled by, 0 to 1.</summary>
    public void SetMasterVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Plays <paramref name="clipName"/> at <paramref name="volume"/> (0 to 1) and <paramref name="pitch"/> (1 = as recorded).</summary>
    public void Play(string clipName, float volume, float pitch)
    {
        if (!IsReady) return;
        if (!_clips.TryGetValue(clipName, out var voices))
        {
            voices = Load(clipName);
            _clips.Add(clipName, voices);
        }
        var sound = voices.Next();
        if (!Raylib.IsSoundValid(sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Synthesises every catalogued effect now, so the first play of each does not stall a frame.</summary>
    public void Preload()
    {
        if (!IsReady) return;
        foreach (var name in SoundCatalogue.Names)
        {
            if (!_clips.ContainsKey(name)) _clips.Add(name, Load(name));
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var voices in _clips.Values) voices.Unload();
        _clips.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }

    private ClipVoices Load(string clipName)
    {
        var spec = SoundCatalogue.Lookup(clipName, out var known);
        if (!known) _log.Warning($"Audio: the clip '{clipName}' has no recipe; a generated blip stands in for it.");
        var samples = ToneSynth.Render(spec);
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
        var voices = new Sound[VoicesPerClip];
        voices[0] = main;
        for (var i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(main);
        return new ClipVoices(voices);
    }

    private sealed class ClipVoices(Sound[] voices)
    {
        private int _next;

        public Sound Next()
        {
            var sound = voices[_next];
            _next = (_next + 1) % voices.Length;
            return sound;
        }

        public void Unload()
        {
            for (var i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
    }
}
