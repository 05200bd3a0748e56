namespace Quenvale.Desktop.Audio;

/// <summary>
/// The game's sound effects as synthesis recipes, by clip name. Several variants of the frequent
/// effects exist so random picks do not repeat one sound. A clip name missing here still sounds:
/// <see cref="Lookup"/> derives a short blip from the name, so nothing plays silently by mistake.
/// </summary>
internal static class SoundCatalogue
{
    private static readonly Dictionary<string, ToneRecipe> Effects = new(StringComparer.OrdinalIgnoreCase)
    {
        ["shot"] = new(Waveform.Square, 900, 300, 0.09f, Decay: 30, Volume: 0.25f, Noise: 0.15f),
        ["shot-1"] = new(Waveform.Square, 900, 300, 0.09f, Decay: 30, Volume: 0.25f, Noise: 0.15f),
        ["shot-2"] = new(Waveform.Square, 1000, 350, 0.08f, Decay: 32, Volume: 0.25f, Noise: 0.2f),
        ["shot-3"] = new(Waveform.Triangle, 820, 260, 0.1f, Decay: 26, Volume: 0.3f, Noise: 0.1f),
        ["hit"] = new(Waveform.Noise, 200, 80, 0.12f, Decay: 25, Volume: 0.35f),
        ["hit-1"] = new(Waveform.Noise, 200, 80, 0.12f, Decay: 25, Volume: 0.35f),
        ["hit-2"] = new(Waveform.Triangle, 220, 90, 0.12f, Decay: 22, Volume: 0.4f, Noise: 0.5f),
        ["hit-3"] = new(Waveform.Square, 180, 70, 0.1f, Decay: 28, Volume: 0.25f, Noise: 0.6f),
        ["ricochet"] = new(Waveform.Sine, 1400, 2400, 0.08f, Decay: 30, Volume: 0.25f),
        ["ricochet-1"] = new(Waveform.Sine, 1400, 2400, 0.08f, Decay: 30, Volume: 0.25f),
        ["ricochet-2"] = new(Waveform.Sine, 1600, 2800, 0.07f, Decay: 34, Volume: 0.25f),
        ["ricochet-3"] = new(Waveform.Triangle, 1300, 2100, 0.09f, Decay: 28, Volume: 0.22f),
        ["win"] = new(Waveform.Triangle, 520, 1040, 0.7f, AttackSeconds: 0.02f, Decay: 3, Volume: 0.45f),
        ["lose"] = new(Waveform.Square, 330, 110, 0.8f, AttackSeconds: 0.02f, Decay: 2.5f, Volume: 0.3f),
        ["click"] = new(Waveform.Sine, 1200, 900, 0.04f, Decay: 60, Volume: 0.3f),
        ["coin"] = new(Waveform.Sine, 1300, 1900, 0.15f, Decay: 14, Volume: 0.3f),
        ["spin"] = new(Waveform.Triangle, 600, 700, 0.05f, Decay: 40, Volume: 0.25f),
    };

    /// <summary>Every named effect.</summary>
    public static IEnumerable<string> Names => Effects.Keys;

    /// <summary>The recipe for <paramref name="clipName"/>: the catalogue's, or a blip derived from the name.</summary>
    public static ToneRecipe Lookup(string clipName, out bool known)
    {
        known = Effects.TryGetValue(clipName, out var recipe);
        if (known) return recipe;
        // A stable hash (string.GetHashCode differs per process) keeps an unknown clip's sound the same every run.
        var hash = 2166136261u;
        foreach (var c in clipName) hash = (hash ^ c) * 16777619u;
        var hz = 300 + hash % 900;
        return new ToneRecipe(Waveform.Triangle, hz, hz * 0.8f, 0.12f, Decay: 20, Volume: 0.3f);
    }
}
