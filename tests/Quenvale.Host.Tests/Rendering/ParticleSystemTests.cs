/*
 * Checks emission, ageing, gravity, stopping and repeatability of particle systems at 0.05 s a
 * frame. Most tests configure a system through Create, call Play, step the host and then inspect
 * the particle count or the particles themselves. The seed test builds its own hosts instead, so
 * that each run starts from the same random state.
 */
using System.Numerics;
using Quenvale.Host.Headless;
using Quenvale.Host.Rendering;

namespace Quenvale.Host.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _run = new(frameTime: 0.05);

    public void Dispose() => _run.Dispose();

    private ParticleSystem Create(Action<ParticleSystem> configure) =>
        _run.Host.Scenes.ActiveScene.CreateObject("effect").AddComponent(configure);

    [Fact]
    public void Burst_emits_its_count_in_the_start_colour_and_every_particle_expires_after_its_lifetime()
    {
        var red = new Color(1, 0, 0);
        var fx = Create(p =>
        {
            p.BurstCount = 12;
            p.StartLifetime = 0.5f;
            p.Duration = 0.5f;
            p.StartColor = red;
            p.StartSpeed = 4f;
            p.Transform.Position = new Vector3(1, 2, 3);
        });

        // Play emits the burst at once: the particles are there before any step has run.
        fx.Play();
        Assert.Equal(12, fx.ParticleCount);
        foreach (var p in fx.Particles)
        {
            Assert.Equal(red, p.Color);
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            // Only the speed is fixed by the settings checked here, so the test compares the
            // length of the velocity and not its direction.
            Assert.Equal(4f, p.Velocity.Length(), 3);
        }

        // Nine frames bring the age to 0.45 s, below the lifetime of 0.5 s; the tenth reaches it
        // and removes the particles.
        _run.Step(9);
        Assert.Equal(12, fx.ParticleCount);
        foreach (var p in fx.Particles) Assert.Equal(0.45f, p.Age, 4);
        _run.Step();
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_system_made_after_another_is_gone_starts_empty_and_keeps_its_own_particles()
    {
        void Burst(ParticleSystem p)
        {
            p.BurstCount = 5;
            p.StartLifetime = 5f;
            p.Duration = 5f;
        }
        var gone = Create(Burst);
        gone.Play();
        Quenvale.Host.Scenes.SceneObject.Destroy(gone.SceneObject);
        // Lets the destruction go through, so that the buffer is free before the next system asks
        // for one.
        _run.Step();

        // The next system of that size is handed the gone one's buffer, still holding its particles.
        var next = Create(p => { Burst(p); p.Transform.Position = new Vector3(0, 7, 0); });
        var beside = Create(Burst);
        Assert.Equal(0, next.ParticleCount);
        next.Play();
        beside.Play();
        // Growing this system from 5 to 8 must leave the other at 5, which shows that they do not
        // write into one buffer.
        beside.Emit(3);
        Assert.Equal(5, next.ParticleCount);
        Assert.Equal(8, beside.ParticleCount);
        // The gone system stood at height 0, so any particle left over from it would show up here.
        foreach (var p in next.Particles) Assert.Equal(7f, p.Position.Y);
    }

    [Fact]
    public void Particles_move_under_gravity_and_hold_still_at_time_scale_zero()
    {
        var fx = Create(p =>
        {
            p.BurstCount = 1;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 5f;
        });
        fx.Play();
        _run.Step(10);
        var fallen = fx.Particles[0].Position.Y;
        // Free fall covers half of g times t squared. Ten frames are 0.5 s, and the range allows
        // one frame either way, 0.45 to 0.55 s, which gives about -1.48 to -0.99.
        Assert.InRange(fallen, -0.5f * 9.81f * 0.55f * 0.55f, -0.5f * 9.81f * 0.45f * 0.45f);

        _run.Host.Clock.TimeScale = 0f;
        _run.Step(10);
        Assert.Equal(fallen, fx.Particles[0].Position.Y);
    }

    [Fact]
    public void Emission_rate_runs_for_the_duration_and_stop_ends_it()
    {
        var fx = Create(p =>
        {
            p.BurstCount = 0;
            p.EmissionRate = 20f;
            p.Duration = 1f;
            p.StartLifetime = 10f;
        });
        fx.Play();
        _run.RunSeconds(2);
        // At 20 a second for 1 s, 20 are due, and one may be lost at the edge of the duration. The
        // 10 s lifetime keeps all of them alive, so the count equals what was emitted.
        Assert.InRange(fx.ParticleCount, 19, 20);
        Assert.False(fx.IsPlaying);

        fx.Play();
        _run.RunSeconds(0.5);
        fx.Stop();
        var count = fx.ParticleCount;
        _run.RunSeconds(0.5);
        // A plain Stop ends emission but leaves the living particles; only the clearing one
        // removes them.
        Assert.Equal(count, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_game_draws_are_untouched()
    {
        Vector3[] Run(bool withEffect, out int gameDraw)
        {
            using var run = new HeadlessHost(new HostOptions { RandomSeed = 42, RethrowComponentExceptions = true });
            var fx = run.Host.Scenes.ActiveScene.CreateObject("fx").AddComponent<ParticleSystem>(p => p.ConeAngle = 180f);
            if (withEffect) fx.Play();
            run.Step(3);
            // Drawn after the effect has run: if particles took numbers from the game's generator,
            // this value would differ between runs with and without the effect.
            gameDraw = run.Host.Random.Range(0, 1_000_000);
            var result = new Vector3[fx.ParticleCount];
            for (var i = 0; i < result.Length; i++) result[i] = fx.Particles[i].Position;
            return result;
        }

        var first = Run(true, out var drawWith);
        var second = Run(true, out _);
        Run(false, out var drawWithout);

        // Also makes sure the comparison that follows is not between two empty arrays.
        Assert.Equal(10, first.Length);
        Assert.Equal(first, second);
        Assert.Equal(drawWithout, drawWith);
    }
}
