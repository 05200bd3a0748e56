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
            _trail.Transform.Position += Vector3.UnitZ;
            _run.Step();
        }
    }

    [Fact]
    public void Keeps_the_recent_positions_and_lets_old_ones_fade_on_game_time()
    {
        Fly(8);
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
        Assert.Equal(3, _trail.PointCount);
        Fly(5);
        Assert.Equal(0, _trail.PointCount);

        _trail.Emitting = true;
        Fly(3);
        _trail.Clear();
        Assert.Equal(0, _trail.PointCount);
        _run.Step();
        Assert.Equal(1, _trail.PointCount);
    }
}
