/*
 * Drives a PathFollower along a straight path in a headless host and checks its progress, its end
 * event and its offset keys. The constructor builds the shared scene for each test: a path 12
 * units long and a walker bound to it at speed 3, so a full walk takes 4 seconds of game time.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Paths;

namespace Quenvale.Game.Tests.Paths;

public sealed class PathFollowerTests
{
    private readonly HeadlessHost _host = new();
    private readonly SplinePath _path;
    private readonly PathFollower _follower;

    public PathFollowerTests()
    {
        var scene = _host.Host.Scenes.ActiveScene;
        _path = scene.CreateObject("path").AddComponent<SplinePath>(p => p.ControlPoints.AddRange([new(0, 0, 0), new(0, 0, 12)]));
        _follower = scene.CreateObject("walker").AddComponent<PathFollower>(f => f.FollowSpeed = 3f);
        _follower.Bind(_path);
    }

    [Fact]
    public void It_walks_at_its_speed_in_game_time_and_reports_the_end_once()
    {
        var ends = 0;
        _follower.ReachedEnd += () => ends++;

        _host.RunSeconds(2.0);
        Assert.Equal(0.5, _follower.Percent, 2);
        Assert.Equal(6f, _follower.Transform.Position.Z, 1);

        _host.Host.Clock.TimeScale = 0f;
        _host.RunSeconds(5.0);
        Assert.Equal(0.5, _follower.Percent, 2);

        _host.Host.Clock.TimeScale = 1f;
        // Half the path is left, 6 units or 2 seconds, so 3 seconds run past the end; Percent must
        // stop at exactly 1 and the event must not repeat.
        _host.RunSeconds(3.0);
        Assert.Equal(1.0, _follower.Percent);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void An_offset_key_lifts_the_walker_over_its_stretch_only()
    {
        _follower.Following = false;
        _follower.AddOffsetKey(new Vector2(0, 10), 0.25, 0.75);
        _follower.SetOffsetKeyCurve(0, ValueCurve.Hump);

        Assert.Equal(0f, _follower.OffsetAt(0.2).Y);
        Assert.Equal(10f, _follower.OffsetAt(0.5).Y, 4);
        Assert.InRange(_follower.OffsetAt(0.3).Y, 0.1f, 9.9f);
        Assert.Equal(0f, _follower.OffsetAt(0.8).Y);

        // Following is off, so it is this bind at 0.5 that places the walker: halfway along is z =
        // 6, and the hump peaks there at its full height of 10.
        _follower.Bind(_path, 0.5);
        Assert.Equal(new Vector3(0, 10, 6), _follower.Transform.Position, new Vector3Comparer(1e-3f));
    }
}
