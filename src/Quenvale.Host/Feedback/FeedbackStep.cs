using Quenvale.Host.Scenes;

namespace Quenvale.Host.Feedback;

/// <summary>
/// One timed effect of a <see cref="FeedbackSequence"/>: it plays <see cref="Delay"/> seconds
/// (wall-clock) after the sequence is played, on the sequence's target for it.
/// </summary>
/// <remarks>
/// Steps are data: one step may be shared by the copies of a template, so a step keeps no state of
/// its own between plays; whatever it acts on is passed in. Main thread only.
/// </remarks>
public abstract class FeedbackStep
{
    /// <summary>Wall-clock seconds from the sequence's play to this step.</summary>
    public float Delay { get; init; }

    /// <summary>Prepares the step for <paramref name="target"/> when its sequence is initialised (for example, checks it can act on it).</summary>
    /// <returns>Null when the step is ready; otherwise why it cannot play (logged once, the step is then skipped).</returns>
    public virtual string? Prepare(FeedbackSequence sequence, Transform target) => null;

    /// <summary>Plays the step now on <paramref name="target"/>.</summary>
    public abstract void Play(FeedbackSequence sequence, Transform target);
}
