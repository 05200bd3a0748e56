using Quenvale.Game.Contracts;
using Quenvale.Host.Audio;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.UI;

/// <summary>
/// Plays the game's short effects with a random pitch and, for shots, hits and ricochets, a random
/// clip from a list, so rapid repeats do not sound identical. Told of the end of a run, it plays
/// the win or the loss sound.
/// </summary>
/// <remarks>Each of the three clip lists needs at least one clip; an empty list plays the source's own clip.</remarks>
public sealed class SoundManager : SceneSingleton<SoundManager>, IFinishable
{
    internal AudioSource? _ricochete;
    internal AudioSource? _hit;
    internal AudioSource? _shot;
    internal AudioSource? _win;
    internal AudioSource? _lose;
    internal List<AudioClip> _shotClips = new();
    internal List<AudioClip> _hitClips = new();
    internal List<AudioClip> _ricocheteClips = new();

    /// <summary>A volley: pitch 0.9 to 1.1, a random shot clip.</summary>
    public void PlayShot() => Play(_shot, 0.9f, 1.1f, _shotClips);

    /// <summary>A missile hit an enemy: pitch 0.8 to 1.2, a random hit clip.</summary>
    public void PlayHit() => Play(_hit, 0.8f, 1.2f, _hitClips);

    /// <summary>A missile bounced: pitch 0.8 to 1.2, a random ricochet clip.</summary>
    public void PlayRicochet() => Play(_ricochete, 0.8f, 1.2f, _ricocheteClips);

    /// <summary>The win sound, pitch 0.9 to 1.1.</summary>
    public void PlayWin() => Play(_win, 0.9f, 1.1f, null);

    /// <inheritdoc />
    public void StartActionOnWin() => PlayWin();

    /// <inheritdoc />
    public void StartActionOnLose() => PlayLoose();

    private void PlayLoose() => Play(_lose, 0.9f, 1.1f, null);

    private void Play(AudioSource? source, float minPitch, float maxPitch, List<AudioClip>? clips)
    {
        if (source is null) return;
        source.Pitch = Host.Random.Range(minPitch, maxPitch);
        if (clips is { Count: > 0 }) source.Clip = clips[Host.Random.Range(0, clips.Count)];
        source.Play();
    }
}
