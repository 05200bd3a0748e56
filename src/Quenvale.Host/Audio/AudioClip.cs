namespace Quenvale.Host.Audio;

/// <summary>A sound asset: a name the audio output resolves to its samples, and its length at pitch 1.</summary>
/// <param name="Name">Name of the sound (the window's output loads it by this name).</param>
/// <param name="Length">Length in seconds when played at pitch 1.</param>
public sealed record AudioClip(string Name, float Length);
