using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using SceneTransform = Quenvale.Host.Scenes.Transform;

namespace Quenvale.Host.Tweens;

/// <summary>
/// One tween's settings and progress. Pooled by the <see cref="TweenRunner"/>: <see cref="Version"/>
/// changes every time the state is recycled, so stale <see cref="Tween"/> handles do nothing.
/// Values of every kind are kept in a <see cref="Vector4"/> (a float in X, vectors in XY/XYZ,
/// colours as RGBA, rotations as quaternions).
/// </summary>
internal sealed class TweenState
{
    public TweenState(TweenRunner runner) => Runner = runner;

    public TweenRunner Runner { get; }

    public int Version;
    public bool Active;
    public bool Started;
    public TweenKind Kind;
    public object? Target;
    public SceneTransform? Transform;
    public SceneObject? OwnerObject;
    public Component? OwnerComponent;
    public Delegate? Getter;
    public Delegate? Setter;
    public Vector4 From;
    public Vector4 To;
    public Vector3 Punch;
    public float Height;
    public int Count;
    public float Elasticity;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public bool WallClock;
    public int Loops;
    public LoopMode LoopMode;
    public double CreatedTime;
    public double CreatedUnscaledTime;
    public Action? Completed;
    public Action<object>? CompletedWithState;
    public object? CompletionState;

    /// <summary>True when the object the tween is bound to has been destroyed.</summary>
    public bool OwnerGone => OwnerObject is { IsDestroyed: true } || OwnerComponent is { IsDestroyed: true };

    /// <summary>Drops every reference so a pooled state holds nothing alive, and invalidates old handles.</summary>
    public void Recycle()
    {
        Version++;
        Active = false;
        Started = false;
        Target = null;
        Transform = null;
        OwnerObject = null;
        OwnerComponent = null;
        Getter = null;
        Setter = null;
        Completed = null;
        CompletedWithState = null;
        CompletionState = null;
    }

    /// <summary>Runs the completion callbacks in the order they were added.</summary>
    public void InvokeCompleted()
    {
        Completed?.Invoke();
        CompletedWithState?.Invoke(CompletionState!);
    }

    /// <summary>
    /// Turns a callback with state into a plain one (one closure) so a callback added after it runs
    /// after it; only the first callback of a tween is kept with its state.
    /// </summary>
    public void FoldStateCallback()
    {
        if (CompletedWithState is null) return;
        Completed += Folded(CompletedWithState, CompletionState!);
        CompletedWithState = null;
        CompletionState = null;
    }

    // Apart from FoldStateCallback: a closure over its locals would be made on every call, also when there is nothing to fold.
    private static Action Folded(Action<object> then, object state) => () => then(state);

    /// <summary>True when <paramref name="elapsed"/> seconds past the delay reach the end of the last loop.</summary>
    public bool IsDoneAt(double elapsed) =>
        Duration <= 0f || (Loops > 0 && elapsed + GameClock.TimeEpsilon >= (double)Duration * Loops);

    /// <summary>Writes the value for <paramref name="elapsed"/> seconds past the delay (before the end).</summary>
    public void ApplyAt(double elapsed)
    {
        var loop = Math.Floor(elapsed / Duration);
        var progress = (float)((elapsed - loop * Duration) / Duration);
        if (LoopMode == LoopMode.Yoyo && ((long)loop & 1) == 1) progress = 1f - progress;
        Apply(progress);
    }

    /// <summary>Writes the value the tween ends on.</summary>
    public void ApplyFinal()
    {
        var endsAtStart = LoopMode == LoopMode.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
    }

    /// <summary>Reads the start value from the target; runs when the tween starts playing, after its delay.</summary>
    public void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Move or TweenKind.Jump:
                From = Pack(Transform!.Position);
                break;
            case TweenKind.LocalMove or TweenKind.LocalJump or TweenKind.PunchPosition:
                From = Pack(Transform!.LocalPosition);
                break;
            case TweenKind.Scale or TweenKind.PunchScale:
                From = Pack(Transform!.LocalScale);
                break;
            case TweenKind.Rotate:
                From = Pack(Transform!.Rotation);
                break;
            case TweenKind.LocalRotate:
                From = Pack(Transform!.LocalRotation);
                break;
            case TweenKind.RotateAngles:
                From = Pack(Transform!.EulerAnglesDegrees);
                break;
            case TweenKind.LocalRotateAngles:
                From = Pack(Transform!.LocalEulerAngles);
                break;
            case TweenKind.Color:
                From = Pack(((IColored)Target!).Color);
                break;
            case TweenKind.Fade:
                From = Pack(((IColored)Target!).Color);
                To = From with { W = To.W };
                break;
            case TweenKind.FloatProperty:
                From = new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector2Property:
                var v2 = ((Func<Vector2>)Getter!)();
                From = new Vector4(v2.X, v2.Y, 0f, 0f);
                break;
            case TweenKind.Vector3Property:
                From = Pack(((Func<Vector3>)Getter!)());
                break;
            case TweenKind.ColorProperty:
                From = Pack(((Func<Color>)Getter!)());
                break;
            case TweenKind.FloatValue:
                break;
            default:
                throw new InvalidOperationException($"Unknown tween kind {Kind}.");
        }
    }

    private void Apply(float progress)
    {
        var e = Easing.Evaluate(Ease, progress);
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = Vec3(Lerp(e));
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = Vec3(Lerp(e));
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Vec3(Lerp(e));
                break;
            case TweenKind.Rotate:
                Transform!.Rotation = Slerp(e);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = Slerp(e);
                break;
            case TweenKind.RotateAngles:
                Transform!.Rotation = EulerAngles.ToQuaternion(Vec3(Lerp(e)));
                break;
            case TweenKind.LocalRotateAngles:
                Transform!.LocalRotation = EulerAngles.ToQuaternion(Vec3(Lerp(e)));
                break;
            case TweenKind.Jump:
                Transform!.Position = Vec3(Lerp(e)) + new Vector3(0f, TweenShapes.JumpHeight(e, Count, Height), 0f);
                break;
            case TweenKind.LocalJump:
                Transform!.LocalPosition = Vec3(Lerp(e)) + new Vector3(0f, TweenShapes.JumpHeight(e, Count, Height), 0f);
                break;
            case TweenKind.PunchScale:
                Transform!.LocalScale = Vec3(From) + TweenShapes.PunchOffset(Punch, e, Count, Elasticity);
                break;
            case TweenKind.PunchPosition:
                Transform!.LocalPosition = Vec3(From) + TweenShapes.PunchOffset(Punch, e, Count, Elasticity);
                break;
            case TweenKind.Color or TweenKind.Fade:
                ((IColored)Target!).Color = Rgba(Lerp(e));
                break;
            case TweenKind.FloatProperty or TweenKind.FloatValue:
                ((Action<float>)Setter!)(Lerp(e).X);
                break;
            case TweenKind.Vector2Property:
                var v = Lerp(e);
                ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3Property:
                ((Action<Vector3>)Setter!)(Vec3(Lerp(e)));
                break;
            case TweenKind.ColorProperty:
                ((Action<Color>)Setter!)(Rgba(Lerp(e)));
                break;
            default:
                throw new InvalidOperationException($"Unknown tween kind {Kind}.");
        }
    }

    // Exact at both ends, so a finished tween sits exactly on its end value.
    private Vector4 Lerp(float e) => e == 1f ? To : e == 0f ? From : From + (To - From) * e;

    private Quaternion Slerp(float e)
    {
        var from = new Quaternion(From.X, From.Y, From.Z, From.W);
        var to = new Quaternion(To.X, To.Y, To.Z, To.W);
        return e == 1f ? to : e == 0f ? from : Quaternion.Slerp(from, to, e);
    }

    public static Vector4 Pack(Vector3 v) => new(v, 0f);

    public static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector4 Pack(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 Vec3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Color Rgba(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
