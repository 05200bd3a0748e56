/*
 * Checks which virtual camera the director picks and how it moves the real camera between their
 * views. The constructor sets up one real camera and two virtual ones, "main view" at priority 1
 * and "player view" at 0. Tests change priorities or enabled states, step the host and compare the
 * director's pose with the real camera's transform. The last test leaves the director out and
 * checks the projection to screen coordinates.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.Tweens;

namespace Quenvale.Host.Tests.Rendering;

public sealed class CameraDirectorTests : IDisposable
{
    private readonly HeadlessHost _run = new(frameTime: 0.1);
    private readonly Camera _camera;
    private readonly VirtualCamera _main;
    private readonly VirtualCamera _player;

    public CameraDirectorTests()
    {
        var scene = _run.Host.Scenes.ActiveScene;
        _camera = scene.CreateObject("camera").AddComponent<Camera>();
        _main = scene.CreateObject("main view").AddComponent<VirtualCamera>(c =>
        {
            c.Priority = 1;
            c.Transform.Position = new Vector3(0, 10, -10);
            c.FieldOfView = 60f;
        });
        _player = scene.CreateObject("player view").AddComponent<VirtualCamera>(c =>
        {
            c.Priority = 0;
            c.Transform.Position = new Vector3(0, 2, -4);
            c.FieldOfView = 40f;
        });
        // With linear easing over 1 s and frames of 0.1 s, each step moves a blend by exactly a
        // tenth.
        Director.BlendTime = 1f;
        Director.BlendEase = Ease.Linear;
    }

    private CameraDirector Director => _run.Host.Render.Director;

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Shows_the_highest_priority_and_blends_to_a_new_one_over_the_blend_time()
    {
        _run.Step();
        // The first view is shown without a blend: one step puts the camera right at its position.
        Assert.Same(_main, Director.LiveCamera);
        Assert.False(Director.IsBlending);
        Assert.Equal(new Vector3(0, 10, -10), _camera.Transform.Position);

        _main.Priority = 0;
        _player.Priority = 1;
        // The choice follows the priorities at once, without a step; only the pose needs frames to
        // catch up.
        Assert.Same(_player, Director.LiveCamera);
        _run.Step(5);
        Assert.True(Director.IsBlending);
        Assert.True(Director.TryGetPose(out var halfway));
        // Half of the way from height 10 to 2 is 6, and from a field of view of 60 to 40 is 50.
        Assert.Equal(6f, halfway.Position.Y, 3);
        Assert.Equal(50f, halfway.FieldOfView, 3);
        Assert.Equal(halfway.Position, _camera.Transform.Position);

        _run.Step(5);
        Assert.False(Director.IsBlending);
        Assert.Equal(new Vector3(0, 2, -4), _camera.Transform.Position);
        Assert.Equal(40f, _camera.FieldOfView);
    }

    [Fact]
    public void Blend_runs_on_wall_clock_time_while_the_game_is_paused()
    {
        _run.Host.Clock.TimeScale = 0f;
        _player.Priority = 5;
        // Ten frames make up the full blend time in unscaled seconds, while game time does not
        // advance at all.
        _run.Step(10);
        Assert.Equal(new Vector3(0, 2, -4), _camera.Transform.Position);
    }

    [Fact]
    public void Switching_back_in_mid_blend_starts_from_the_view_of_that_moment()
    {
        _player.Priority = 2;
        _run.Step(5);
        Director.TryGetPose(out var turnedAt);
        _player.Priority = 0;
        Director.TryGetPose(out var right);
        // No step lies between the two reads, so the new blend has run for zero time and must
        // start at the pose just captured, not at the player's view.
        Assert.Equal(turnedAt.Position, right.Position);

        _run.Step(5);
        Director.TryGetPose(out var halfwayBack);
        // The midpoint is worked out from the captured height towards the main view's 10: a start
        // at 6 would give 8.
        Assert.Equal((turnedAt.Position.Y + 10f) / 2f, halfwayBack.Position.Y, 3);
    }

    [Fact]
    public void Equal_priorities_go_to_the_latest_and_losing_the_live_camera_falls_back()
    {
        _player.Priority = 1;
        Assert.Same(_player, Director.LiveCamera);

        _player.Enabled = false;
        Assert.Same(_main, Director.LiveCamera);
        // Deactivating the object rules its camera out just as disabling the component does, and
        // with no candidate left there is no pose.
        _main.SceneObject.SetActive(false);
        Assert.Null(Director.LiveCamera);
        Assert.False(Director.TryGetPose(out _));
    }

    [Fact]
    public void Projects_a_point_straight_ahead_onto_the_middle_of_the_screen()
    {
        // Keeps the director from driving the camera, so the pose set here is the one projected.
        _camera.FollowDirector = false;
        _camera.Transform.Position = Vector3.Zero;
        _camera.FieldOfView = 90f;
        var centre = _camera.WorldToScreenPoint(new Vector3(0, 0, 5), 540, 960);
        var upper = _camera.WorldToScreenPoint(new Vector3(0, 5, 5), 540, 960);
        var behind = _camera.WorldToScreenPoint(new Vector3(0, 0, -5), 540, 960);

        Assert.Equal(new Vector3(270, 480, 5), centre);
        // At 90 degrees the view reaches as far up as it is deep, so 5 up at depth 5 lands on the
        // top edge. Screen Y therefore grows downwards from 0, and Z holds the depth, negative
        // behind the camera.
        Assert.Equal(0f, upper.Y, 3);
        Assert.True(behind.Z < 0);
    }
}
