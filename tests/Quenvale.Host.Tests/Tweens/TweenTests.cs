/*
 * Exercises tweens through a headless host that advances in fixed 0.05 s frames. The constructor
 * creates one transform at (1, 2, 3), and xUnit builds a new instance for each test case, so no
 * tween or clock state leaks between them. A test starts tweens, runs the host for a known time,
 * then reads the target, the callback counter and the tween handle. Nothing moves until the host
 * is stepped, so values can be sampled at exact points such as halfway.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Host.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// With 0.05 s frames a one-second tween takes 20 frames, and the half-second checks fall on a
    /// frame boundary. Tests that need finer sampling change FrameTime before they start a tween.
    /// </summary>
    private readonly HeadlessHost _run = new(frameTime: 0.05);
    private readonly Transform _t;

    public TweenTests()
    {
        _t = _run.Host.Scenes.ActiveScene.CreateObject("target").Transform;
        _t.Position = new Vector3(1, 2, 3);
    }

    public void Dispose() => _run.Dispose();

    private TweenRunner Tweens => _run.Host.Tweens;

    /// <summary>
    /// A colour target outside the scene tree: destroying a scene object can end its tween only
    /// when the tween is bound to one of that object's components.
    /// </summary>
    private sealed class Swatch : IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// The tolerance is the straight-line distance between the two points, not a limit per axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<string> Kinds =>
        ["move", "local-move", "scale", "rotate", "local-rotate", "rotate-full-angles", "jump", "local-jump",
         "color", "fade", "float", "vector2", "value"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Tween_moves_over_its_duration_ends_on_its_value_and_calls_back_once(string kind)
    {
        // The parent's offset and double scale keep world and local values apart. World target (4,
        // -1, 2) is (-3, -0.5, 1) locally, so a tween that mixed up the two spaces would end on
        // the wrong value.
        var parent = _run.Host.Scenes.ActiveScene.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2);
        _t.SetParent(parent);
        var swatch = new Swatch();
        float number = 3;
        var pair = new Vector2(1, 1);
        var target = new Vector3(4, -1, 2);
        var angles = new Vector3(0, 90, 0);
        var red = new Color(1, 0, 0, 0.5f);

        // Each case supplies a tween, a reader for the property it drives and the boxed end value,
        // so the checks after the switch serve all kinds alike.
        Func<object> read;
        object expected;
        Tween tween;
        switch (kind)
        {
            case "move": tween = Tweens.Move(_t, target, 1f); read = () => _t.Position; expected = target; break;
            case "local-move": tween = Tweens.LocalMove(_t, target, 1f); read = () => _t.LocalPosition; expected = target; break;
            case "scale": tween = _t.TweenScale(3f, 1f); read = () => _t.LocalScale; expected = new Vector3(3f); break;
            case "rotate": tween = Tweens.Rotate(_t, angles, 1f); read = () => _t.EulerAnglesDegrees; expected = angles; break;
            case "local-rotate": tween = Tweens.LocalRotate(_t, angles, 1f); read = () => _t.LocalEulerAngles; expected = angles; break;
            case "rotate-full-angles":
                // FullAngles must accept more than one turn: -450 degrees is a full turn back and
                // a quarter more, which reads back as -450 + 720 = 270.
                tween = Tweens.LocalRotate(_t, new Vector3(0, 0, -450), 1f, RotateMode.FullAngles);
                read = () => _t.LocalEulerAngles;
                expected = new Vector3(0, 0, 270);
                break;
            case "jump": tween = Tweens.Jump(_t, target, 3f, 2, 1f); read = () => _t.Position; expected = target; break;
            case "local-jump": tween = _t.TweenLocalJump(Vector3.Zero, 3f, 1, 1f); read = () => _t.LocalPosition; expected = Vector3.Zero; break;
            case "color": tween = Tweens.Color(swatch, red, 1f); read = () => swatch.Color; expected = red; break;
            case "fade": tween = Tweens.Fade(swatch, 0.25f, 1f); read = () => swatch.Color; expected = Color.White.WithAlpha(0.25f); break;
            case "float": tween = Tweens.To(() => number, v => number = v, 7f, 1f); read = () => number; expected = 7f; break;
            case "vector2": tween = Tweens.To(() => pair, v => pair = v, new Vector2(-2, 5), 1f); read = () => pair; expected = new Vector2(-2, 5); break;
            case "value": tween = Tweens.Value(10f, 20f, 1f, v => number = v); read = () => number; expected = 20f; break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        var start = read();
        var calls = 0;
        tween.OnComplete(() => calls++);

        // Ten frames reach the middle, where the value must have left the start without having
        // arrived, and no callback may have run yet.
        _run.RunSeconds(0.5);
        var halfway = read();
        Assert.NotEqual(start, halfway);
        Assert.NotEqual(expected, halfway);
        Assert.True(tween.IsActive);
        Assert.Equal(0, calls);

        _run.RunSeconds(0.5);
        var end = read();
        // Angles read back from a rotation can carry rounding, so they get a tolerance of 0.01.
        // The other kinds must land exactly on the requested value.
        if (end is Vector3 v3 && kind.Contains("rotate")) Near((Vector3)expected, v3, 1e-2f);
        else Assert.Equal(expected, end);
        Assert.Equal(1, calls);
        Assert.False(tween.IsActive);

        // A further second shows that the finished tween does not call back again.
        _run.RunSeconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Completion_callbacks_with_and_without_state_run_once_in_the_order_they_were_added()
    {
        var log = new List<string>();
        // The lambdas with state are static and get the list as an argument, while the plain ones
        // capture it. Mixing both forms in either order shows that they share one sequence.
        Tweens.Scale(_t, 2f, 1f).OnComplete(static s => ((List<string>)s).Add("state first"), log).OnComplete(() => log.Add("plain second"));
        Tweens.Move(_t, Vector3.One, 1f).OnComplete(() => log.Add("plain first")).OnComplete(static s => ((List<string>)s).Add("state second"), log);
        Tweens.Fade(new Swatch(), 0f, 1f).OnComplete(static s => ((List<string>)s).Add("state a"), log).OnComplete(static s => ((List<string>)s).Add("state b"), log);
        var killed = Tweens.Scale(_run.Host.Scenes.ActiveScene.CreateObject("killed").Transform, 0f, 1f).OnComplete(static s => ((List<string>)s).Add("killed"), log);
        // Killed before the first frame and without completing, so its callback must be missing
        // from the log.
        killed.Kill();
        _run.RunSeconds(2);
        // The three remaining tweens end in the same frame, so this list also fixes the order
        // between tweens: the one started first calls back first.
        Assert.Equal(["state first", "plain second", "plain first", "state second", "state a", "state b"], log);
    }

    [Fact]
    public void Delayed_tween_waits_and_starts_from_the_value_at_the_end_of_its_delay()
    {
        var tween = Tweens.Move(_t, Vector3.Zero, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _run.RunSeconds(0.4);
        Near(new Vector3(1, 2, 3), _t.Position);

        // Moved during the delay, so the start value must be read when the delay ends at 0.5 s and
        // not when the tween is created.
        _t.Position = new Vector3(4, 0, 0);
        _run.RunSeconds(0.6);
        // At 1.0 s the tween has run for half of its second: halfway from (4, 0, 0) to zero is (2,
        // 0, 0). Starting from the old position would give (0.5, 1, 1.5).
        Near(new Vector3(2, 0, 0), _t.Position);
        _run.RunSeconds(0.5);
        Assert.Equal(Vector3.Zero, _t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Game_time_tween_stands_still_at_time_scale_zero_while_a_wall_clock_tween_finishes()
    {
        var other = _run.Host.Scenes.ActiveScene.CreateObject("menu").Transform;
        var game = 0;
        var wall = 0;
        Tweens.Scale(_t, 0f, 1f).OnComplete(() => game++);
        Tweens.Scale(other, 0f, 1f).SetWallClock().OnComplete(() => wall++);
        // Stops game time after both tweens have started; only the one set to the wall clock may
        // go on.
        _run.Host.Clock.TimeScale = 0f;

        _run.RunSeconds(1.5);
        Assert.Equal(1, wall);
        Assert.Equal(Vector3.Zero, other.LocalScale);
        Assert.Equal(0, game);
        Assert.Equal(Vector3.One, _t.LocalScale);

        _run.Host.Clock.TimeScale = 1f;
        // The game-time tween still needs its whole second, because the 1.5 s spent at time scale
        // zero did not count.
        _run.RunSeconds(1);
        Assert.Equal(1, game);
        Assert.Equal(Vector3.Zero, _t.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_every_tween_of_the_target_with_or_without_completing(bool complete)
    {
        var calls = 0;
        Tweens.Move(_t, Vector3.Zero, 1f).OnComplete(() => calls++);
        Tweens.Scale(_t, 3f, 1f).OnComplete(() => calls++);
        var elsewhere = _run.Host.Scenes.ActiveScene.CreateObject("other").Transform;
        var untouched = Tweens.Scale(elsewhere, 2f, 1f);
        _run.RunSeconds(0.5);
        var midway = _t.Position;

        // The result counts the tweens stopped on this target, move and scale, and leaves out the
        // one on the other object.
        Assert.Equal(2, _t.KillTweens(complete));
        _run.RunSeconds(1);

        Assert.False(Tweens.IsTweening(_t));
        Assert.Equal(complete ? 2 : 0, calls);
        // Completing jumps to the end value and runs the callbacks; a plain kill leaves the
        // position where it was at half time.
        Assert.Equal(complete ? Vector3.Zero : midway, _t.Position);
        Assert.Equal(complete ? new Vector3(3) : _t.LocalScale, _t.LocalScale);
        Assert.Equal(new Vector3(2), elsewhere.LocalScale);
        // This tween was never killed: it ended by itself after its one second, within the 1.5 s
        // that were run.
        Assert.False(untouched.IsActive);
    }

    [Theory]
    [InlineData("scale", 10, 1f)]
    [InlineData("position", 2, 1f)]
    [InlineData("position", 3, 0f)]
    public void Punch_swings_towards_the_punch_and_returns_exactly_to_the_start(string what, int vibrato, float elasticity)
    {
        // At 120 frames a second the 0.3 s punch lasts 36 frames, which is the length of the loop
        // below, so the last sample is the end of the tween.
        _run.FrameTime = 1.0 / 120;
        // Binary floats cannot hold these fractions exactly, so an offset added and taken off
        // again could leave a rounding error. The exact comparison with the start would show it.
        _t.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        _t.LocalScale = new Vector3(0.7f, 0.9f, 1.1f);
        var punch = what == "scale" ? new Vector3(0.2f) : new Vector3(0, 0, -2);
        Func<Vector3> read = what == "scale" ? () => _t.LocalScale : () => _t.LocalPosition;
        var start = read();
        if (what == "scale") _t.TweenPunchScale(punch, 0.3f, vibrato, elasticity);
        else _t.TweenPunchPosition(punch, 0.3f, vibrato, elasticity);

        float most = 0, least = 0;
        var direction = Vector3.Normalize(punch);
        for (var i = 0; i < 36; i++)
        {
            _run.Step();
            // The dot product measures the signed distance along the punch: positive towards it,
            // negative behind the start.
            var along = Vector3.Dot(read() - start, direction);
            most = MathF.Max(most, along);
            least = MathF.Min(least, along);
        }

        Assert.Equal(start, read());
        Assert.False(Tweens.IsTweening(_t));
        // The swing must reach at least half of the punch without passing it, which for the
        // position punch of length 2 means a peak from 1 to 2.
        Assert.InRange(most, 0.5f * punch.Length(), punch.Length());
        // Zero elasticity may never go behind the start, so the minimum stays at its initial 0.
        // With elasticity 1 the swing back must exceed a fifth of the punch.
        if (elasticity == 0f) Assert.Equal(0f, least);
        else Assert.True(least < -0.2f * punch.Length(), $"no swing back past the start ({least})");
    }

    [Fact]
    public void Jump_rises_to_its_height_halfway_and_lands_on_the_target()
    {
        _t.Position = new Vector3(0, 1, 0);
        var landing = new Vector3(4, 1, -3);
        _t.TweenJump(landing, 10f, 1, 0.6f);

        // Six frames are 0.3 s, half of the jump: x and z are halfway, and y is the base of 1 plus
        // the height of 10.
        _run.Step(6);
        Near(new Vector3(2, 11, -1.5f), _t.Position);
        _run.Step(6);
        Assert.Equal(landing, _t.Position);
    }

    [Fact]
    public void Two_jumps_touch_the_line_between_them()
    {
        _t.Position = Vector3.Zero;
        _t.TweenJump(new Vector3(8, 0, 0), 5f, 2, 1f);
        // Each of the two jumps takes half a second. After 0.25 s the first is at its top, a
        // quarter of the way along at x = 2; after 0.5 s it is back on the line at x = 4.
        _run.Step(5);
        Near(new Vector3(2, 5, 0), _t.Position);
        _run.Step(5);
        Near(new Vector3(4, 0, 0), _t.Position);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroy-immediate")]
    [InlineData("bound-component")]
    public void Tween_of_a_destroyed_object_ends_silently(string how)
    {
        var obj = _t.SceneObject;
        var calls = 0;
        var swatch = new Swatch();
        var probe = obj.AddComponent<Probe>();
        // The swatch has no scene object, so BindTo ties its tween to the probe component. The
        // scale tween follows its transform without any binding.
        var tween = how == "bound-component"
            ? Tweens.Color(swatch, Color.Black, 1f).BindTo(probe).OnComplete(() => calls++)
            : Tweens.Scale(_t, 0f, 1f).OnComplete(() => calls++);
        _run.RunSeconds(0.5);

        if (how == "destroy-immediate") SceneObject.DestroyImmediate(obj);
        else SceneObject.Destroy(obj);
        // Read straight after the destroy call, so any write by the tween in the following second
        // shows up as a difference.
        var scaleAtDeath = _t.LocalScale;
        var colorAtDeath = swatch.Color;
        _run.RunSeconds(1);

        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
        Assert.Equal(scaleAtDeath, _t.LocalScale);
        Assert.Equal(colorAtDeath, swatch.Color);
        // The ended tween must also leave the active count, not just fall silent.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Stale_handle_cannot_touch_the_tween_that_reuses_its_storage(int reserved)
    {
        // Storage made ahead serves tweens exactly as that of ended ones does.
        Tweens.Reserve(reserved);
        var first = Tweens.Scale(_t, 2f, 0.1f);
        // Ends the first tween before the second starts, so that its storage is free to be taken
        // again.
        _run.RunSeconds(0.2);
        Assert.False(first.IsActive);

        var second = Tweens.Scale(_t, 4f, 1f);
        first.Kill(complete: true);
        // If the stale handle reached the second tween, this callback would throw when that tween
        // ends, within the second run below.
        first.OnComplete(() => throw new InvalidOperationException("a stale handle reached a live tween"));
        _run.RunSeconds(1);

        Assert.Equal(new Vector3(4), _t.LocalScale);
        // Handles must differ even when they refer to the same storage, or the old one could pass
        // for the new.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Completion_callback_can_chain_the_next_tween_of_the_same_target()
    {
        var swatch = new Swatch();
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var back = 0;
        Tweens.Color(swatch, grey, 0.3f).OnComplete(() => Tweens.Color(swatch, Color.White, 0.3f).OnComplete(() => back++));

        _run.RunSeconds(0.3);
        // The callback has already started the way back in this frame, yet the colour is exactly
        // grey: the chained tween must not advance in the frame that creates it.
        Assert.Equal(grey, swatch.Color);
        Assert.True(Tweens.IsTweening(swatch));
        _run.RunSeconds(0.3);
        Assert.Equal(Color.White, swatch.Color);
        Assert.Equal(1, back);
    }

    [Theory]
    [InlineData(LoopMode.Yoyo, 2, 1f)]
    [InlineData(LoopMode.Yoyo, 3, 2f)]
    [InlineData(LoopMode.Restart, 2, 2f)]
    public void Looping_tween_calls_back_once_after_its_last_loop(LoopMode mode, int loops, float endScale)
    {
        var calls = 0;
        Tweens.Scale(_t, 2f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, mode).OnComplete(() => calls++);
        _run.RunSeconds(0.75);
        // At 0.75 s the second loop is half done. Yoyo is on its way from 2 to 1 and Restart from
        // 1 to 2, so both read 1.5.
        Assert.Equal(new Vector3(1.5f), _t.LocalScale);
        _run.RunSeconds(0.5 * loops);
        // Yoyo ends at 1 after an even number of loops and at 2 after an odd one; Restart ends at
        // 2.
        Assert.Equal(new Vector3(endScale), _t.LocalScale);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Failing_callback_is_logged_and_other_tweens_go_on_when_the_host_does_not_rethrow()
    {
        // Needs a host of its own, because the option that keeps callback exceptions from being
        // rethrown is passed to the constructor.
        using var run = new HeadlessHost(new HostOptions { RethrowComponentExceptions = false }, 0.05);
        var sink = new MemoryLogSink();
        run.Host.Log.AddSink(sink);
        var t = run.Host.Scenes.ActiveScene.CreateObject("t").Transform;
        var calls = 0;
        run.Host.Tweens.Scale(t, 0f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Ends one tenth of a second after the failing tween, so it completes only if the
        // exception did not stop the tween update.
        run.Host.Tweens.Move(t, Vector3.One, 0.2f).OnComplete(() => calls++);

        run.RunSeconds(0.5);

        Assert.Equal(1, calls);
        Assert.Equal(Vector3.One, t.Position);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
