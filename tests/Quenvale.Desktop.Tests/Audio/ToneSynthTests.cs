/*
 * Tests ToneSynth.Render through measurable properties of its samples (length, zero crossings,
 * loudness) rather than stored waveforms, then checks that SoundCatalogue.Lookup supplies recipes
 * that Render accepts. Sample rates are passed explicitly where the expected numbers depend on
 * them. Lookup reports through its out argument whether the name is catalogued, and still returns
 * a recipe when it isn't.
 */
using Quenvale.Desktop.Audio;

namespace Quenvale.Desktop.Tests.Audio;

public class ToneSynthTests
{
    [Fact]
    public void A_steady_tone_has_the_asked_length_pitch_and_peak()
    {
        var recipe = new ToneRecipe(Waveform.Sine, 441, 441, 0.5f, Decay: 0, Volume: 0.5f);

        var samples = ToneSynth.Render(recipe, 44100);

        Assert.Equal(22050, samples.Length);
        // 441 Hz over half a second: 220 or so full periods, two zero crossings each.
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // A sample of exactly zero counts as positive, so touching zero from above is no
            // crossing.
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        }
        Assert.InRange(crossings, 435, 445);
        // Widened to int first, because Math.Abs on a short throws for short.MinValue.
        var peak = samples.Max(s => Math.Abs((int)s));
        // Volume 0.5 allows a peak of about 16383; the lower bound, 14745, leaves room for samples
        // that miss the exact crest.
        Assert.InRange(peak, (int)(0.45 * short.MaxValue), (int)(0.5 * short.MaxValue) + 1);
    }

    [Fact]
    public void A_glide_rises_and_the_decay_fades_out()
    {
        var samples = ToneSynth.Render(new ToneRecipe(Waveform.Square, 200, 800, 0.4f, Decay: 10), 8000);

        // Starts at from + 1 so that the pair compared never reaches back before the range.
        int CrossingsIn(int from, int to)
        {
            var n = 0;
            for (var i = from + 1; i < to; i++)
            {
                if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
            }
            return n;
        }
        var quarter = samples.Length / 4;
        // Crossings stand in for pitch: both quarters last equally long, so more than twice the
        // crossings means more than twice the average frequency.
        Assert.True(CrossingsIn(3 * quarter, samples.Length) > 2 * CrossingsIn(0, quarter));
        double Energy(int from, int to) => samples[from..to].Average(s => Math.Abs((double)s));
        Assert.True(Energy(3 * quarter, samples.Length) < Energy(0, quarter) / 4);
        Assert.Equal(0, samples[^1]);
    }

    [Fact]
    public void Rendering_is_deterministic_including_noise()
    {
        var recipe = new ToneRecipe(Waveform.Noise, 100, 100, 0.1f);

        Assert.Equal(ToneSynth.Render(recipe), ToneSynth.Render(recipe));
        // Equality alone would also hold for two silent renders.
        Assert.Contains(ToneSynth.Render(recipe), s => s != 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_tone_without_length_is_refused(float seconds)
    {
        // NaN has its own row because a plain "seconds <= 0" comparison is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Render(new ToneRecipe(Waveform.Sine, 440, 440, seconds)));
    }

    [Fact]
    public void Every_catalogued_effect_renders_and_unknown_clips_get_a_stable_stand_in()
    {
        foreach (var name in SoundCatalogue.Names)
        {
            var recipe = SoundCatalogue.Lookup(name, out var known);
            Assert.True(known);
            // The upper bound is the number of samples one second holds at SampleRate.
            Assert.InRange(ToneSynth.Render(recipe).Length, 100, ToneSynth.SampleRate);
        }

        var first = SoundCatalogue.Lookup("boss-roar", out var found);
        Assert.False(found);
        // The same unknown name must give an equal recipe again, while a different one must give
        // another sound.
        Assert.Equal(first, SoundCatalogue.Lookup("boss-roar", out _));
        Assert.NotEqual(first, SoundCatalogue.Lookup("boss-growl", out _));
    }
}
