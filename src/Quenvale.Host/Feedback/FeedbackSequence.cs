using System.Collections;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Feedback;

/// <summary>
/// A list of timed feedback steps (scale and position punches, a camera shake, a sound, particles,
/// a screen fade…) played together by one call. Each step acts on the transform at the same index
/// of <see cref="Targets"/>, or on this object's transform when there is none.
/// </summary>
/// <remarks>
/// <para>Lifecycle: <see cref="Initialize"/> resolves the targets and prepares every step once
/// (a step that cannot act on its target is logged and skipped from then on); <see cref="Play"/>
/// initialises first if needed, plays the steps without delay at once and the others after their
/// delays, on wall-clock time so feedback also plays over a paused game. A play does not cancel
/// an earlier one; <see cref="Stop"/> cancels the steps still waiting.</para>
/// <para>Targets sit in a list of transforms so that a template's copy acts on its own parts.
/// Main thread only.</para>
/// </remarks>
public sealed class FeedbackSequence : Component
{
    /// <summary>The steps, in play order for equal delays.</summary>
    public List<FeedbackStep> Steps = new();

    /// <summary>The target of the step at the same index; a missing or null entry means this object.</summary>
    public List<Transform?> Targets = new();

    private bool[] _skip = [];

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Number of plays so far.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Prepares every step; runs once, later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _skip = new bool[Steps.Count];
        for (var i = 0; i < Steps.Count; i++)
        {
            var problem = Steps[i].Prepare(this, TargetOf(i));
            if (problem is null) continue;
            _skip[i] = true;
            Log.Warning($"{this}: step {i} ({Steps[i].GetType().Name}) is skipped: {problem}");
        }
    }

    /// <summary>Plays every step at its delay.</summary>
    public void Play()
    {
        Initialize();
        PlayCount++;
        for (var i = 0; i < Steps.Count; i++)
        {
            if (i < _skip.Length && _skip[i]) continue;
            var step = Steps[i];
            if (step.Delay <= 0f) step.Play(this, TargetOf(i));
            else if (SceneObject.IsLive) StartRoutine(PlayLater(i));
        }
    }

    /// <summary>Cancels the steps still waiting for their delay; effects already playing run out.</summary>
    public void Stop() => StopAllRoutines();

    private Transform TargetOf(int index) =>
        index < Targets.Count && Targets[index] is { } t && !t.SceneObject.IsDestroyed ? t : Transform;

    private IEnumerator PlayLater(int index)
    {
        yield return Wait.Realtime(Steps[index].Delay);
        Steps[index].Play(this, TargetOf(index));
    }
}
