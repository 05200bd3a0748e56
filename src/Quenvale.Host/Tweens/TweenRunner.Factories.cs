using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using SceneTransform = Quenvale.Host.Scenes.Transform;

namespace Quenvale.Host.Tweens;

public sealed partial class TweenRunner
{
    /// <summary>Moves <paramref name="transform"/> to a world position over <paramref name="duration"/> seconds.</summary>
    public Tween Move(SceneTransform transform, Vector3 position, float duration) =>
        OnTransform(TweenKind.Move, transform, TweenState.Pack(position), duration, Ease.OutQuad);

    /// <summary>Moves <paramref name="transform"/> to a position in its parent's space over <paramref name="duration"/> seconds.</summary>
    public Tween LocalMove(SceneTransform transform, Vector3 localPosition, float duration) =>
        OnTransform(TweenKind.LocalMove, transform, TweenState.Pack(localPosition), duration, Ease.OutQuad);

    /// <summary>Scales <paramref name="transform"/> (its local scale) to <paramref name="scale"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Scale(SceneTransform transform, Vector3 scale, float duration) =>
        OnTransform(TweenKind.Scale, transform, TweenState.Pack(scale), duration, Ease.OutQuad);

    /// <summary>Scales <paramref name="transform"/> to a uniform local scale over <paramref name="duration"/> seconds.</summary>
    public Tween Scale(SceneTransform transform, float uniformScale, float duration) =>
        Scale(transform, new Vector3(uniformScale), duration);

    /// <summary>Turns <paramref name="transform"/> to a world rotation given as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Tween Rotate(SceneTransform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? OnTransform(TweenKind.Rotate, transform, TweenState.Pack(EulerAngles.ToQuaternion(eulerDegrees)), duration, Ease.OutQuad)
            : OnTransform(TweenKind.RotateAngles, transform, TweenState.Pack(eulerDegrees), duration, Ease.OutQuad);

    /// <summary>Turns <paramref name="transform"/> to a rotation relative to its parent, as Euler angles in degrees.</summary>
    public Tween LocalRotate(SceneTransform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? OnTransform(TweenKind.LocalRotate, transform, TweenState.Pack(EulerAngles.ToQuaternion(eulerDegrees)), duration, Ease.OutQuad)
            : OnTransform(TweenKind.LocalRotateAngles, transform, TweenState.Pack(eulerDegrees), duration, Ease.OutQuad);

    /// <summary>
    /// Moves <paramref name="transform"/> to a world position in <paramref name="jumps"/> hops, each rising
    /// <paramref name="height"/> world units above the straight line from start to end halfway through it.
    /// Lands exactly on <paramref name="position"/>.
    /// </summary>
    public Tween Jump(SceneTransform transform, Vector3 position, float height, int jumps, float duration) =>
        Hop(TweenKind.Jump, transform, position, height, jumps, duration);

    /// <summary>As <see cref="Jump"/>, to a position in the parent's space; the hops rise along the parent's up axis.</summary>
    public Tween LocalJump(SceneTransform transform, Vector3 localPosition, float height, int jumps, float duration) =>
        Hop(TweenKind.LocalJump, transform, localPosition, height, jumps, duration);

    /// <summary>
    /// Punches the local scale: pushes it towards scale + <paramref name="punch"/>, then oscillates
    /// <paramref name="vibrato"/> times (at least once) with a shrinking swing, overshooting the start
    /// by <paramref name="elasticity"/> of each swing (0 to 1), and ends exactly on the start scale.
    /// </summary>
    public Tween PunchScale(SceneTransform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchScale, transform, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local position; see <see cref="PunchScale"/>.</summary>
    public Tween PunchPosition(SceneTransform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchPosition, transform, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Tweens the colour of <paramref name="target"/> (a material, sprite, label, fade, UI image …)
    /// to <paramref name="color"/>. The target is the key for <see cref="Kill"/>; a component target binds the tween to its object.
    /// </summary>
    public Tween Color(IColored target, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Rent(TweenKind.Color, target, duration, Ease.OutQuad);
        s.To = TweenState.Pack(color);
        s.OwnerComponent = target as Component;
        return new Tween(s);
    }

    /// <summary>Tweens only the alpha of <paramref name="target"/>'s colour to <paramref name="alpha"/>; see <see cref="Color"/>.</summary>
    public Tween Fade(IColored target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Rent(TweenKind.Fade, target, duration, Ease.OutQuad);
        s.To = new Vector4(0f, 0f, 0f, alpha);
        s.OwnerComponent = target as Component;
        return new Tween(s);
    }

    /// <summary>
    /// Tweens any float property: reads the start with <paramref name="getter"/> when the tween starts
    /// and writes every frame with <paramref name="setter"/> (a UI image's fill amount, a volume …).
    /// </summary>
    /// <param name="target">The key for <see cref="Kill"/> (null: the setter); a scene object, transform or component binds the tween to its object.</param>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Property(TweenKind.FloatProperty, getter, setter, new Vector4(end, 0f, 0f, 0f), duration, target);

    /// <summary>Tweens any 2-vector property; see <see cref="To(Func{float}, Action{float}, float, float, object?)"/>.</summary>
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Property(TweenKind.Vector2Property, getter, setter, new Vector4(end.X, end.Y, 0f, 0f), duration, target);

    /// <summary>Tweens any 3-vector property; see <see cref="To(Func{float}, Action{float}, float, float, object?)"/>.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Property(TweenKind.Vector3Property, getter, setter, TweenState.Pack(end), duration, target);

    /// <summary>Tweens any colour property; see <see cref="To(Func{float}, Action{float}, float, float, object?)"/>.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Property(TweenKind.ColorProperty, getter, setter, TweenState.Pack(end), duration, target);

    /// <summary>Counts a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    /// <param name="target">The key for <see cref="Kill"/> (null: the callback); a scene object, transform or component binds the tween to its object.</param>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Rent(TweenKind.FloatValue, target ?? onUpdate, duration, Ease.OutQuad);
        s.Setter = onUpdate;
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        BindToTarget(s, target);
        return new Tween(s);
    }

    private Tween Property(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = Rent(kind, target ?? setter, duration, Ease.OutQuad);
        s.Getter = getter;
        s.Setter = setter;
        s.To = end;
        BindToTarget(s, target);
        return new Tween(s);
    }

    private static void BindToTarget(TweenState s, object? target)
    {
        switch (target)
        {
            case SceneObject obj: s.OwnerObject = obj; break;
            case SceneTransform t: s.OwnerObject = t.SceneObject; break;
            case Component c: s.OwnerComponent = c; break;
        }
    }

    private Tween OnTransform(TweenKind kind, SceneTransform transform, Vector4 to, float duration, Ease ease) =>
        new(RentForTransform(kind, transform, to, duration, ease));

    private TweenState RentForTransform(TweenKind kind, SceneTransform transform, Vector4 to, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var s = Rent(kind, transform, duration, ease);
        s.Transform = transform;
        s.OwnerObject = transform.SceneObject;
        s.To = to;
        return s;
    }

    private Tween Hop(TweenKind kind, SceneTransform transform, Vector3 to, float height, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "A jump tween makes at least one jump.");
        var s = RentForTransform(kind, transform, TweenState.Pack(to), duration, Ease.Linear);
        s.Height = height;
        s.Count = jumps;
        return new Tween(s);
    }

    private Tween Punch(TweenKind kind, SceneTransform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var s = RentForTransform(kind, transform, default, duration, Ease.Linear);
        s.Punch = punch;
        s.Count = vibrato;
        s.Elasticity = elasticity;
        return new Tween(s);
    }
}
