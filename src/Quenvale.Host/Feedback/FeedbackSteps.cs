using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Feedback;

/// <summary>Punches the target's local scale by <see cref="Punch"/> over <see cref="Duration"/> seconds.</summary>
public sealed class ScalePunchStep : FeedbackStep
{
    /// <summary>Added to the scale at the punch's peak.</summary>
    public Vector3 Punch { get; init; } = new(0.2f);

    /// <summary>Seconds of the punch.</summary>
    public float Duration { get; init; } = 0.3f;

    /// <summary>Oscillations.</summary>
    public int Vibrato { get; init; } = 10;

    /// <summary>How far each swing passes the start (0 to 1).</summary>
    public float Elasticity { get; init; } = 1f;

    /// <inheritdoc />
    public override void Play(FeedbackSequence sequence, Transform target) =>
        sequence.Host.Tweens.PunchScale(target, Punch, Duration, Vibrato, Elasticity).SetWallClock();
}

/// <summary>Plays the first particle system on the target's object.</summary>
public sealed class ParticleStep : FeedbackStep
{
    /// <inheritdoc />
    public override string? Prepare(FeedbackSequence sequence, Transform target) =>
        target.SceneObject.GetComponent<ParticleSystem>() is null ? "the target has no particle system" : null;

    /// <inheritdoc />
    public override void Play(FeedbackSequence sequence, Transform target) => target.SceneObject.GetComponent<ParticleSystem>()?.Play();
}

/// <summary>Covers the screen with the target's screen fade and uncovers it again.</summary>
public sealed class ScreenFadeStep : FeedbackStep
{
    /// <summary>Seconds to cover the screen.</summary>
    public float OutSeconds { get; init; } = 0.4f;

    /// <summary>Seconds to uncover it.</summary>
    public float InSeconds { get; init; } = 0.4f;

    /// <inheritdoc />
    public override string? Prepare(FeedbackSequence sequence, Transform target) =>
        target.SceneObject.GetComponent<ScreenFade>() is null ? "the target has no screen fade" : null;

    /// <inheritdoc />
    public override void Play(FeedbackSequence sequence, Transform target) =>
        target.SceneObject.GetComponent<ScreenFade>()?.FadeOutAndIn(OutSeconds, InSeconds);
}
