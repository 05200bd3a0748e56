namespace Quenvale.Host.Audio;

/// <summary>The master volume and the output sounds go to (placeholder until audio lands).</summary>
public sealed class AudioMixer
{
    private float _masterVolume = 1f;

    /// <summary>The master volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }
}
