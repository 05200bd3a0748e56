using System.Numerics;
using Quenvale.Host.Tweens;

namespace Quenvale.Host.Rendering;

/// <summary>
/// Chooses which <see cref="VirtualCamera"/> the main camera shows: the enabled one with the highest
/// priority (among equals, the one enabled or re-prioritised last). When the choice changes, the view
/// blends from wherever it was to the new camera over <see cref="BlendTime"/> seconds of wall-clock
/// time (so it also blends while the game is paused); the first camera is cut to at once. Cameras
/// that move keep being followed during and after a blend.
/// </summary>
/// <remarks>Main thread only. <see cref="Camera"/> takes the pose every late frame; the window may read <see cref="TryGetPose"/> directly.</remarks>
public sealed class CameraDirector
{
    private readonly GameClock _clock;
    private readonly TweenRunner _tweens;
    private CameraPose _blendFrom;
    private double _blendStart;
    private bool _blending;
    private long _stamps;

    internal CameraDirector(GameClock clock, TweenRunner tweens)
    {
        _clock = clock;
        _tweens = tweens;
        VirtualCameras = new RenderList<VirtualCamera>(static c => ref c.RenderSlot);
    }

    /// <summary>The enabled virtual cameras.</summary>
    public RenderList<VirtualCamera> VirtualCameras { get; }

    /// <summary>Wall-clock seconds a blend between two virtual cameras takes; 0 cuts. 1 by default.</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>The easing of blends; smooth at both ends by default.</summary>
    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>The virtual camera shown (or being blended to); null when none is enabled.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    /// <summary>True while a blend towards <see cref="LiveCamera"/> is under way.</summary>
    public bool IsBlending => _blending && LiveCamera is not null && BlendProgress < 1f;

    private float BlendProgress => BlendTime <= 0f ? 1f : (float)((_clock.UnscaledTime - _blendStart) / BlendTime);

    /// <summary>The view to draw now: the live camera's pose, or the blend towards it. False when no virtual camera is enabled.</summary>
    public bool TryGetPose(out CameraPose pose)
    {
        if (LiveCamera is null)
        {
            pose = default;
            return false;
        }
        var target = LiveCamera.Pose;
        var t = _blending ? BlendProgress : 1f;
        pose = t >= 1f ? target : CameraPose.Lerp(_blendFrom, target, Easing.Evaluate(BlendEase, t));
        return true;
    }

    /// <summary>
    /// Shakes the view: punches the local position of <see cref="LiveCamera"/> by up to
    /// <paramref name="amplitude"/> world units sideways (half that upwards) over <paramref name="seconds"/>
    /// of wall-clock time, so a shake is also seen over a paused game. Does nothing without a live camera
    /// or while that camera is already being tweened: a shake started from a displaced position would
    /// leave the view drifted.
    /// </summary>
    public void Shake(float amplitude, float seconds)
    {
        if (LiveCamera is not { } camera || _tweens.IsTweening(camera.Transform)) return;
        _tweens.PunchPosition(camera.Transform, new Vector3(amplitude, amplitude * 0.5f, 0f), seconds, 8, 1f).SetWallClock();
    }

    internal void Register(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_stamps;
        VirtualCameras.Add(camera);
        Choose();
    }

    internal void Unregister(VirtualCamera camera)
    {
        VirtualCameras.Remove(camera);
        Choose();
    }

    internal void PriorityChanged(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_stamps;
        Choose();
    }

    private void Choose()
    {
        VirtualCamera? best = null;
        foreach (var c in VirtualCameras.AsSpan())
        {
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        if (ReferenceEquals(best, LiveCamera)) return;
        // Blend from the view as it is at this moment, so a change in mid-blend stays smooth.
        var blend = LiveCamera is not null && best is not null && BlendTime > 0f;
        if (blend && TryGetPose(out var current)) _blendFrom = current;
        _blending = blend;
        _blendStart = _clock.UnscaledTime;
        LiveCamera = best;
    }
}
