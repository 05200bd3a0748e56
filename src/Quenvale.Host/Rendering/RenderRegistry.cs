using Quenvale.Host.Tweens;

namespace Quenvale.Host.Rendering;

/// <summary>
/// What the window draws, kept as lists that scene content joins when it becomes enabled and active
/// and leaves when it is disabled, deactivated or destroyed, so the window iterates these lists and
/// never the scene. After each <see cref="GameHost.RunFrame"/> the lists and every member's values are
/// final for that frame.
/// </summary>
/// <remarks>Main thread only: the window reads the lists between frames on the thread that runs them.</remarks>
public sealed class RenderRegistry
{
    internal RenderRegistry(int randomSeed, GameClock clock, TweenRunner tweens)
    {
        // A source of its own keeps cosmetic effects from shifting the game's random draws.
        EffectsRandom = new GameRandom(unchecked(randomSeed * 7919 + 17));
        Director = new CameraDirector(clock, tweens);
        Meshes = new(static c => ref c.RenderSlot);
        Trails = new(static c => ref c.RenderSlot);
        ParticleSystems = new(static c => ref c.RenderSlot);
        Sprites = new(static c => ref c.RenderSlot);
        Labels = new(static c => ref c.RenderSlot);
        Outlines = new(static c => ref c.RenderSlot);
        Fades = new(static c => ref c.RenderSlot);
        Cameras = new(static c => ref c.RenderSlot);
    }

    /// <summary>Mesh renderers.</summary>
    public RenderList<MeshRenderer> Meshes { get; }

    /// <summary>Trail renderers.</summary>
    public RenderList<TrailRenderer> Trails { get; }

    /// <summary>Point buffers of trails that are gone, for the next trails.</summary>
    internal TrailBuffers TrailBuffers { get; } = new();

    internal ParticleBuffers ParticleBuffers { get; } = new();

    /// <summary>Particle systems (drawn by their live particles).</summary>
    public RenderList<ParticleSystem> ParticleSystems { get; }

    /// <summary>Sprites in the world.</summary>
    public RenderList<SpriteRenderer> Sprites { get; }

    /// <summary>Text labels in the world.</summary>
    public RenderList<WorldLabel> Labels { get; }

    /// <summary>Outline markers.</summary>
    public RenderList<Outline> Outlines { get; }

    /// <summary>Full-screen fades, drawn over the world.</summary>
    public RenderList<ScreenFade> Fades { get; }

    /// <summary>Rendering cameras.</summary>
    public RenderList<Camera> Cameras { get; }

    /// <summary>The virtual cameras and the blend between them.</summary>
    public CameraDirector Director { get; }

    /// <summary>
    /// Asks the window to keep showing the current picture for <paramref name="seconds"/> of wall-clock
    /// time (a hit-stop). The window then runs the held time as one longer frame, so game time, and
    /// with it the rules, loses nothing; a longer pending hold wins over a shorter one.
    /// </summary>
    public void HoldFrame(float seconds)
    {
        if (seconds > PendingFrameHold) PendingFrameHold = seconds;
    }

    /// <summary>The wall-clock seconds of hold asked for since the window last took them (0 when none).</summary>
    public float PendingFrameHold { get; private set; }

    /// <summary>Takes the pending hold (the window, once per frame): returns it and clears it.</summary>
    public float TakeFrameHold()
    {
        var seconds = PendingFrameHold;
        PendingFrameHold = 0f;
        return seconds;
    }

    /// <summary>The seeded random source of particle emission, apart from the game's <see cref="GameHost.Random"/>.</summary>
    public GameRandom EffectsRandom { get; }

    /// <summary>The camera to draw through: an enabled camera tagged "MainCamera" if there is one, else any enabled camera; null when none is.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = Cameras.AsSpan();
            foreach (var c in cameras)
            {
                if (c.SceneObject.CompareTag("MainCamera")) return c;
            }
            return cameras.Length > 0 ? cameras[0] : null;
        }
    }
}
