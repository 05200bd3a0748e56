namespace Quenvale.Desktop.Audio;

/// <summary>
/// Renders <see cref="ToneRecipe"/>s into 16-bit mono samples. Pure and deterministic (the noise comes
/// from a fixed-seed generator), so the same effect always sounds the same and can be checked in tests.
/// </summary>
internal static class ToneSynth
{
    /// <summary>The sample rate every effect is rendered at.</summary>
    public const int SampleRate = 44100;

    /// <summary>Renders <paramref name="recipe"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public static short[] Render(in ToneRecipe recipe, int sampleRate = SampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(recipe.Seconds > 0) || !float.IsFinite(recipe.Seconds)) throw new ArgumentOutOfRangeException(nameof(recipe), "A tone needs a positive length.");
        var count = Math.Max(1, (int)(recipe.Seconds * sampleRate));
        var samples = new short[count];
        var volume = Math.Clamp(recipe.Volume, 0f, 1f);
        var noiseShare = Math.Clamp(recipe.Noise, 0f, 1f);
        var startHz = Math.Max(1f, recipe.StartHz);
        var endHz = Math.Max(1f, recipe.EndHz);
        var ratio = endHz / startHz;
        var attack = Math.Max(1e-4f, recipe.AttackSeconds);
        // A short fade at the end removes the click of a cut-off wave.
        var release = Math.Min(0.01f, recipe.Seconds * 0.25f);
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

            var tone = recipe.Shape switch
            {
                Waveform.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
                _ => white,
            };
            var value = tone * (1f - noiseShare) + white * noiseShare;

            var envelope = t < attack ? t / attack : MathF.Exp(-recipe.Decay * (t - attack));
            var tail = (float)(count - 1 - i) / sampleRate;
            if (tail < release) envelope *= tail / release;
            samples[i] = (short)Math.Clamp(value * envelope * volume * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return samples;
    }
}
