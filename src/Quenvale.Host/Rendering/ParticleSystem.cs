using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Emits short-lived particles from the object's position, in a cone around its forward axis, and
/// moves them in world space under gravity. The host simulates them every late frame on game time
/// (or wall-clock time, <see cref="UseWallClock"/>), drawing directions from the registry's seeded
/// <see cref="RenderRegistry.EffectsRandom"/>, so a headless run is repeatable; the window only draws
/// <see cref="Particles"/>. Listed in <see cref="RenderRegistry.ParticleSystems"/> while enabled and active.
/// </summary>
/// <remarks>
/// <see cref="Play"/> emits <see cref="BurstCount"/> particles at once, then <see cref="EmissionRate"/>
/// per second for <see cref="Duration"/> seconds (for ever when <see cref="Looping"/>). <see cref="Stop"/>
/// ends emission; live particles finish their lifetime. Particles stay where they were emitted when
/// the object moves. A disabled or inactive system holds still. Main thread only.
/// </remarks>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity in world units per second², scaled by <see cref="GravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    internal int RenderSlot = -1;
    private Particle[] _particles = [];
    private int _count;
    private double _playedAt;
    private float _emitDebt;

    /// <summary>Colour of new particles.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Diameter of new particles, world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Speed of new particles, world units per second.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Share of <see cref="Gravity"/> acting on the particles (0: none, 1: full).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle in degrees of the emission cone around the forward axis; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles emitted per second while playing, after the burst.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds a play emits for (unless <see cref="Looping"/>).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>True keeps emitting until <see cref="Stop"/>, repeating the burst every <see cref="Duration"/>.</summary>
    public bool Looping { get; set; }

    /// <summary>Most live particles; further emissions are dropped. Read when the component is created.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>True plays whenever the system becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True simulates on wall-clock time (effects in menus over a paused game).</summary>
    public bool UseWallClock { get; set; }

    /// <summary>Name of the texture each particle is drawn with; null for a plain dot.</summary>
    public string? Texture { get; set; }

    /// <summary>True between <see cref="Play"/> and the end of emission.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting: the burst at once, then the emission rate.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playedAt = Now;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Ends emission; <paramref name="clear"/> also removes the live particles.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (as far as <see cref="MaxParticles"/> allows).</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var random = Host.Render.EffectsRandom;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosCone = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            var direction = Vector3.Transform(ConeDirection(random, cosCone), rotation);
            _particles[_count++] = new Particle(origin, direction * StartSpeed, StartColor, StartSize, 0f, StartLifetime);
        }
    }

    /// <inheritdoc />
    protected override void OnCreated() => EnsureBuffer();

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        ReturnBuffer();
        _count = 0;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        Host.Render.ParticleSystems.Add(this);
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Host.Render.ParticleSystems.Remove(this);

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        var dt = UseWallClock ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        Simulate(dt);
        if (IsPlaying) EmitOverTime(dt);
    }

    private double Now => UseWallClock ? Clock.UnscaledTime : Clock.Time;

    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = Gravity * GravityModifier;
        for (var i = _count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            var age = p.Age + dt;
            if (age + GameClock.TimeEpsilon >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            var velocity = p.Velocity + gravity * dt;
            _particles[i] = p with { Position = p.Position + velocity * dt, Velocity = velocity, Age = age };
        }
    }

    private void EmitOverTime(float dt)
    {
        var sincePlay = Now - _playedAt;
        if (Looping && Duration > 0f && sincePlay + GameClock.TimeEpsilon >= Duration)
        {
            _playedAt += Duration;
            Emit(BurstCount);
        }
        else if (!Looping && sincePlay + GameClock.TimeEpsilon >= Duration)
        {
            IsPlaying = false;
            return;
        }
        _emitDebt += EmissionRate * dt;
        var due = (int)_emitDebt;
        _emitDebt -= due;
        if (due > 0) Emit(due);
    }

    private void EnsureBuffer()
    {
        // A template copy arrives with a copy of the original's array; any array of the right size serves.
        var capacity = Math.Max(MaxParticles, 1);
        if (_particles.Length == capacity) return;
        ReturnBuffer();
        _particles = Host.Render.ParticleBuffers.Rent(capacity);
        _count = 0;
    }

    /// <summary>
    /// Gives the buffer to the host's store for later systems. Every buffer a system holds is its own
    /// (a copy gets its own copy of a non-empty array; only empty ones are shared, and those the store ignores).
    /// </summary>
    private void ReturnBuffer()
    {
        Host.Render.ParticleBuffers.Return(_particles);
        _particles = [];
    }

    private static Vector3 ConeDirection(GameRandom random, float cosCone)
    {
        // Uniform over the spherical cap around +z whose half-angle has cosine cosCone.
        var z = cosCone + (1f - cosCone) * random.Value;
        var phi = random.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
