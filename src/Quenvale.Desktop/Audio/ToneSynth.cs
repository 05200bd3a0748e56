namespace Quenvale.Desktop.Audio;

/// <summary>
/// Renders <see cref="ToneSpec"/>s into 16-bit mono samples. Pure and deterministic (the noise comes
/// from a fixed-seed generator), so the same effect always sounds the same and can be checked in tests.
/// </summary>
internal static class ToneSynth
{
    /// <summary>The sample rate every effect is rendered at.</summary>
    public const int SampleRate = 44100;

    /// <summary>Renders <paramref name="spec"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public static short[] Render(in ToneSpec spec, int sampleRate = SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(spec.Seconds > 0) || !float.IsFinite(spec.Seconds)) throw new ArgumentOutOfRangeException(nameof(spec), "A tone needs a positive length.");
        var count = Math.Max(1, (int)(spec.Seconds * sampleRate));
        var samples = new short[count];
        var volume = Math.Clamp(spec.Volume, 0f, 1f);
        var noiseShare = Math.Clamp(spec.Noise, 0f, 1f);
        var startHz = Math.Max(1f, spec.StartHz);
        var endHz = Math.Max(1f, spec.EndHz);
        var ratio = endHz / startHz;
        var attack = Math.Max(1e-4f, spec.AttackSeconds);
        // A short fade at the end removes the click of a cut-off wave.
        var release = Math.Min(0.01f, spec.Seconds * 0.25f);
        var phase = 0.0;
        var noise = 0x9E3779B9u;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / sampleRate;
            var progress = (float)i / count;
            var hz = startHz * MathF.Pow(ratio, progress);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);

            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var white = (noise / (float)uint.MaxValue) * 2f - 1f;

            var tone = spec.Shape switch
            {
                Waveform.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
                _ => white,
            };
            var value = tone * (1f - noiseShare) + white * noiseShare;

            var envelope = t < attack ? t / attack : MathF.Exp(-spec.Decay * (t - attack));
            var tail = (float)(count - 1 - i) / sampleRate;
            if (tail < release) envelope *= tail / release;
            samples[i] = (short)Math.Clamp(value * envelope * volume * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return samples;
    }
}
