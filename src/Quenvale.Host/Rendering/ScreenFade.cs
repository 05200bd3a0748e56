using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Host.Rendering;

/// <summary>
/// A full-screen overlay of <see cref="Color"/> that the window draws over everything else (the
/// fade of a level load). Alpha 0 is invisible. The helpers fade on wall-clock time, so a
/// fade plays on while the game is paused. Listed in <see cref="RenderRegistry.Fades"/> while enabled and active.
/// </summary>
/// <remarks>Main thread only. The fade tweens are bound to this object and end silently with it.</remarks>
public sealed class ScreenFade : Component, IColored
{
    internal int RenderSlot = -1;

    /// <summary>The overlay colour; starts fully transparent black.</summary>
    public Color Color { get; set; } = Color.Clear;

    /// <summary>Fades the overlay in to opaque over <paramref name="seconds"/> of wall-clock time, stopping any fade under way.</summary>
    public Tween FadeOut(float seconds) => FadeTo(1f, seconds);

    /// <summary>Fades the overlay away to transparent over <paramref name="seconds"/> of wall-clock time, stopping any fade under way.</summary>
    public Tween FadeIn(float seconds) => FadeTo(0f, seconds);

    /// <summary>
    /// Fades to opaque, runs <paramref name="whenCovered"/> (a good moment to swap the level), then fades
    /// back to transparent. Returns the first half; the whole runs on wall-clock time.
    /// </summary>
    public Tween FadeOutAndIn(float outSeconds, float inSeconds, Action? whenCovered = null)
    {
        var fadeOut = FadeOut(outSeconds);
        // Kept here rather than in a closure (a fade plays at every level load): a new fade kills the
        // one under way first, so its completion never reads what this one wrote.
        _whenCovered = whenCovered;
        _inSeconds = inSeconds;
        return fadeOut.OnComplete(static f => ((ScreenFade)f).Covered(), this);
    }

    private Action? _whenCovered;
    private float _inSeconds;

    private void Covered()
    {
        var (whenCovered, inSeconds) = (_whenCovered, _inSeconds);
        _whenCovered = null;
        whenCovered?.Invoke();
        if (!IsDestroyed) FadeIn(inSeconds);
    }

    private Tween FadeTo(float alpha, float seconds)
    {
        Host.Tweens.Kill(this);
        return Host.Tweens.Fade(this, alpha, seconds).SetEase(Ease.InOutSine).SetWallClock();
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Host.Render.Fades.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.Fades.Remove(this);
}
