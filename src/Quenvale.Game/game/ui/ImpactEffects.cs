using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.UI;

/// <summary>
/// The game scene's short effects: a muzzle flash per volley, a bright burst and a floating damage number on every hit, sparks
/// where a missile bounces off a wall, a shake and a hit-stop on every kill, confetti on a win and a
/// red flash over the screen when a run is lost. Each plays only while
/// <see cref="VisualEffects.Enabled"/>; the emitters are moved to the spot and burst there (their
/// particles live in the world, on wall-clock time, drawn from the effects' random source), so
/// nothing here touches the run's rules or allocates per effect.
/// </summary>
public sealed class ImpactEffects : SceneSingleton<ImpactEffects>
{
    /// <summary>Particles of one muzzle flash.</summary>
    public const int MuzzleParticles = 6;

    /// <summary>Particles of one wall bounce's sparks.</summary>
    public const int SparkParticles = 5;

    /// <summary>Particles of one hit's flash.</summary>
    public const int HitParticles = 4;

    /// <summary>Seconds the loss's red flash takes to fade.</summary>
    public const float LossFlashSeconds = 0.5f;

    internal ParticleSystem? _muzzle;
    internal ParticleSystem? _sparks;
    internal ScreenFade? _lossFlash;
    internal ParticleSystem? _hits;
    internal List<ParticleSystem> _confetti = new();
    internal DamageNumbers? _damageNumbers;
    private double _nextHitStop;

    /// <summary>Confetti pieces of one colour's burst.</summary>
    public const int ConfettiParticles = 24;

    /// <summary>World units the view swings on a kill.</summary>
    public const float KillShakeAmplitude = 0.06f;

    /// <summary>Wall-clock seconds of a kill's shake.</summary>
    public const float KillShakeSeconds = 0.12f;

    /// <summary>Wall-clock seconds the picture holds on a kill.</summary>
    public const float HitStopSeconds = 0.04f;

    /// <summary>Wall-clock seconds from one kill's hit-stop to the next one's at the soonest, so a quick wave does not stutter.</summary>
    public const float HitStopSpacing = 0.3f;

    /// <summary>
    /// A kill: a light shake of the view and a brief hit-stop (the window holds its picture and then
    /// runs the held time, so the game's rules lose no time), both on wall-clock time.
    /// </summary>
    public void Kill()
    {
        if (!VisualEffects.Enabled) return;
        var render = Host.Render;
        render.Director.Shake(KillShakeAmplitude, KillShakeSeconds);
        var now = Host.Clock.UnscaledTime;
        if (now < _nextHitStop) return;
        _nextHitStop = now + HitStopSpacing;
        render.HoldFrame(HitStopSeconds);
    }

    /// <summary>Confetti of every colour bursting up around <paramref name="at"/> (the win).</summary>
    public void Confetti(Vector3 at)
    {
        if (!VisualEffects.Enabled) return;
        for (var i = 0; i < _confetti.Count; i++)
        {
            var burst = _confetti[i];
            // Spread the colours across the view, in front of the player.
            burst.Transform.Position = at + new Vector3((i - (_confetti.Count - 1) * 0.5f) * 1.2f, 1.5f, 3f);
            burst.Emit(ConfettiParticles);
        }
    }

    /// <summary>A bright burst on an enemy that was hit, so every hit shows even at a high attack rate.</summary>
    public void HitFlash(Vector3 position)
    {
        if (!VisualEffects.Enabled || _hits is null) return;
        _hits.Transform.Position = position;
        _hits.Emit(HitParticles);
    }

    /// <summary>The damage a hit dealt, floating up from the enemy (see <see cref="DamageNumbers"/>).</summary>
    public void DamageNumber(Vector3 enemy, int damage)
    {
        if (!VisualEffects.Enabled) return;
        _damageNumbers?.Show(enemy, damage);
    }

    /// <summary>Bursts the muzzle flash at <paramref name="muzzle"/>, along its forward direction.</summary>
    public void MuzzleFlash(Transform? muzzle)
    {
        if (!VisualEffects.Enabled || muzzle is null || _muzzle is null) return;
        _muzzle.Transform.Position = muzzle.Position;
        _muzzle.Transform.Rotation = muzzle.Rotation;
        _muzzle.Emit(MuzzleParticles);
    }

    /// <summary>Bursts sparks at <paramref name="point"/>, away from the wall along <paramref name="normal"/>.</summary>
    public void Spark(Vector3 point, Vector3 normal)
    {
        if (!VisualEffects.Enabled || _sparks is null) return;
        _sparks.Transform.Position = point;
        if (normal.LengthSquared() > 1e-6f) _sparks.Transform.Rotation = FacingAlong(Vector3.Normalize(normal));
        _sparks.Emit(SparkParticles);
    }

    /// <summary>Flashes the screen red and fades it away.</summary>
    public void LossFlash()
    {
        if (!VisualEffects.Enabled || _lossFlash is null) return;
        _lossFlash.Color = new Color(0.9f, 0.1f, 0.08f, 0.45f);
        _lossFlash.FadeIn(LossFlashSeconds);
    }

    // The rotation that turns the emitter's forward (+Z, its cone's axis) onto the direction.
    private static Quaternion FacingAlong(Vector3 direction)
    {
        var forward = Vector3.UnitZ;
        var dot = Vector3.Dot(forward, direction);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(forward, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
