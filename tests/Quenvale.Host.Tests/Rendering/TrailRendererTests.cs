/*
 * Checks how a trail records positions, ages them in game time and gives them up, at 0.1 s a frame
 * with points living 0.5 s. Fly moves the object and steps the host, so each frame leaves one new
 * point for the tests to count and read.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Host.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost _run = new(frameTime: 0.1);
    private readonly TrailRenderer _trail;

    public TrailRendererTests() =>
        _trail = _run.Host.Scenes.ActiveScene.CreateObject("missile").AddComponent<TrailRenderer>(t => t.Time = 0.5f);

    public void Dispose() => _run.Dispose();

    private void Fly(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Moving before the step means frame n records z = n, counting from 1.
            _trail.Transform.Position += Vector3.UnitZ;
            _run.Step();
        }
    }

    [Fact]
    public void Keeps_the_recent_positions_and_lets_old_ones_fade_on_game_time()
    {
        Fly(8);
        // After eight frames the points at z = 4 to 8 remain, aged 0.4 down to 0; the one at z = 3
        // has reached 0.5 s and is gone. Index 0 is the oldest.
        Assert.Equal(5, _trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 4), _trail.GetPoint(0).Position);
        Assert.Equal(new Vector3(0, 0, 8), _trail.GetPoint(4).Position);
        Assert.Equal(0.4f, _trail.GetPoint(0).Age, 4);

        _run.Host.Clock.TimeScale = 0f;
        _run.Step(10);
        Assert.Equal(5, _trail.PointCount);
    }

    [Fact]
    public void Emitting_off_records_nothing_new_and_clear_empties_at_once()
    {
        Fly(3);
        _trail.Emitting = false;
        Fly(2);
        // Two more frames make the oldest point 0.4 s old, so all three are still alive, and the
        // five after that outlast them.
        Assert.Equal(3, _trail.PointCount);
        Fly(5);
        Assert.Equal(0, _trail.PointCount);

        _trail.Emitting = true;
        Fly(3);
        _trail.Clear();
        Assert.Equal(0, _trail.PointCount);
        // Clear leaves emission on, so the next step starts the trail afresh.
        _run.Step();
        Assert.Equal(1, _trail.PointCount);
    }

    [Fact]
    public void A_trail_made_after_another_is_gone_starts_empty_and_keeps_its_own_points()
    {
        Fly(4);
        Quenvale.Host.Scenes.SceneObject.Destroy(_trail.SceneObject);
        _run.Step();

        // The new trail is handed the gone one's buffers, still holding its old positions.
        var next = _run.Host.Scenes.ActiveScene.CreateObject("next").AddComponent<TrailRenderer>(t => t.Time = 0.5f);
        Assert.Equal(0, next.PointCount);
        next.Transform.Position = new Vector3(5, 0, 0);
        _run.Step();
        Assert.Equal(new Vector3(5, 0, 0), Assert.Single(Points(next)));
        // The gone trail must stay empty even while the new one fills the buffers it gave up.
        Assert.Equal(0, _trail.PointCount);
    }

    private static IEnumerable<Vector3> Points(TrailRenderer trail) =>
        Enumerable.Range(0, trail.PointCount).Select(i => trail.GetPoint(i).Position);
}
