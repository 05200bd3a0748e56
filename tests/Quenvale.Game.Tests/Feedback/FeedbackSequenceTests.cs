/*
 * Checks when and on what the steps of a feedback sequence play, and what happens to a step that
 * finds nothing to act on. A recording step notes its target and the clock while a headless host
 * runs the time. The second test plays a particle step on an object without particles and reads
 * the log.
 */
using Quenvale.Host;
using Quenvale.Host.Feedback;
using Quenvale.Host.Headless;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Tests.Feedback;

public sealed class FeedbackSequenceTests
{
    /// <summary>
    /// Uses unscaled time, because the scaled clock stands still in the test that reads it.
    /// </summary>
    private sealed class Mark : FeedbackStep
    {
        public List<(string Target, double At)> Log { get; } = new();

        public override void Play(FeedbackSequence sequence, Transform target) => Log.Add((target.SceneObject.Name, sequence.Host.Clock.UnscaledTime));
    }

    [Fact]
    public void Steps_play_at_their_delays_on_wall_clock_time_on_their_own_targets()
    {
        using var headless = new HeadlessHost();
        var scene = headless.Host.Scenes.ActiveScene;
        var other = scene.CreateObject("other");
        var mark = new Mark();
        var sequence = scene.CreateObject("owner").AddComponent<FeedbackSequence>(f =>
        {
            f.Steps.AddRange([mark, new Mark { Delay = 0.5f }, new ScreenFadeStep()]);
            // Targets line up with steps by index. A null entry falls back to the sequence's
            // owner, and the third step has no entry at all.
            f.Targets.AddRange([null, other.Transform]);
        });
        var delayed = (Mark)sequence.Steps[1];
        headless.Host.Clock.TimeScale = 0f;

        sequence.Play();
        headless.RunSeconds(0.6);

        Assert.Equal("owner", mark.Log.Single().Target);
        var (target, at) = delayed.Log.Single();
        Assert.Equal("other", target);
        // Compared to one decimal, as a step plays on the first frame after its delay and not
        // exactly at 0.5.
        Assert.Equal(0.5, at, 1);
    }

    [Fact]
    public void A_step_that_cannot_act_on_its_target_is_reported_once_and_skipped()
    {
        using var headless = new HeadlessHost();
        var sink = new MemoryLogSink();
        headless.Host.Log.AddSink(sink);
        var sequence = headless.Host.Scenes.ActiveScene.CreateObject("fx").AddComponent<FeedbackSequence>(f => f.Steps.Add(new ParticleStep()));

        sequence.Play();
        sequence.Play();

        // Two plays give one warning, so a repeated effect does not flood the log, while both
        // plays still count.
        Assert.Single(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no particle system", StringComparison.Ordinal));
        Assert.Equal(2, sequence.PlayCount);
    }
}
