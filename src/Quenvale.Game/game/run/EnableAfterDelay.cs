using System.Numerics;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Run;

/// <summary>
/// A level object that appears some time after the level starts: hidden at the start, shown after
/// <c>_delay</c> seconds of wall-clock time, popping in from nothing over <c>_timeForScale</c> seconds.
/// </summary>
/// <remarks>
/// The object hides and pops in again at every start of its level, also when the level is played
/// again in the same scene (a player expects the same level to look the same each time). The
/// routine runs on the level loader, because this object is hidden while it waits and a hidden
/// object's routines end.
/// </remarks>
public sealed class EnableAfterDelay : Component
{
    internal float _delay = 5f;
    internal float _timeForScale = 0.5f;
    internal Vector3 _defaultScale;
    private bool _scaleTaken;
    private RoutineHandle _waiting;

    [KeptByCopy]
    private AppearanceWait? _appearance;

    /// <summary>True while the object waits to appear or pops in.</summary>
    public bool IsPending { get; private set; }

    /// <summary>Starts the delayed appearance; returns at once.</summary>
    public void Enable()
    {
        TakeDefaultScale();
        SceneObject.SetActive(false);
        IsPending = true;
        var runner = (Component?)LevelLoader.Instance ?? Transform.Parent?.SceneObject.GetComponent<Level>();
        if (runner is null || !runner.SceneObject.IsLive)
        {
            Appear();
            return;
        }
        // A level started again before its objects appeared waits afresh.
        _waiting.Stop();
        _waiting = runner.StartKeptRoutine(_appearance is { IsRunning: false } kept ? kept : _appearance = new AppearanceWait(this));
    }

    /// <summary>The same as <see cref="Enable"/>.</summary>
    public void Initialize() => Enable();

    /// <inheritdoc />
    protected override void OnCreated() => TakeDefaultScale();

    private void TakeDefaultScale()
    {
        if (_scaleTaken) return;
        _scaleTaken = true;
        _defaultScale = Transform.LocalScale;
    }

    // Made once for the object's delay rather than at every start of its level.
    private WaitRealtime? _appearWait;

    private WaitRealtime AppearWait => _appearWait is { } known && known.Duration == _delay ? known : _appearWait = Wait.Realtime(_delay);

    /// <summary>The wait for the object's appearance, run on the level loader: the delay, then the pop-in unless the object is gone.</summary>
    private sealed class AppearanceWait(EnableAfterDelay owner) : RoutineBody
    {
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = owner.AppearWait;
                return true;
            }
            Current = null;
            if (Step == 1)
            {
                Step = 2;
                if (!owner.SceneObject.IsDestroyed) owner.Appear();
            }
            return false;
        }
    }

    private void Appear()
    {
        SceneObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        SceneObject.Host?.Tweens.Scale(Transform, _defaultScale, _timeForScale).OnComplete(static e => ((EnableAfterDelay)e).IsPending = false, this);
    }
}
