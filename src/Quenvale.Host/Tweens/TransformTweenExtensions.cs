using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Tweens;

/// <summary>
/// Shortcuts that start tweens on a transform through the host of its scene
/// (<c>transform.TweenScale(Vector3.Zero, 0.3f).OnComplete(...)</c>). The transform must belong to a
/// scene; templates have no host to run tweens. See <see cref="TweenRunner"/> for the semantics.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>See <see cref="TweenRunner.Move"/>.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 position, float duration) =>
        RunnerOf(transform).Move(transform, position, duration);

    /// <summary>See <see cref="TweenRunner.LocalMove"/>.</summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 localPosition, float duration) =>
        RunnerOf(transform).LocalMove(transform, localPosition, duration);

    /// <summary>See <see cref="TweenRunner.Scale(Transform, Vector3, float)"/>.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 scale, float duration) =>
        RunnerOf(transform).Scale(transform, scale, duration);

    /// <summary>See <see cref="TweenRunner.Scale(Transform, float, float)"/>.</summary>
    public static Tween TweenScale(this Transform transform, float uniformScale, float duration) =>
        RunnerOf(transform).Scale(transform, uniformScale, duration);

    /// <summary>See <see cref="TweenRunner.Rotate"/>.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        RunnerOf(transform).Rotate(transform, eulerDegrees, duration, mode);

    /// <summary>See <see cref="TweenRunner.LocalRotate"/>.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        RunnerOf(transform).LocalRotate(transform, eulerDegrees, duration, mode);

    /// <summary>See <see cref="TweenRunner.Jump"/>.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 position, float height, int jumps, float duration) =>
        RunnerOf(transform).Jump(transform, position, height, jumps, duration);

    /// <summary>See <see cref="TweenRunner.LocalJump"/>.</summary>
    public static Tween TweenLocalJump(this Transform transform, Vector3 localPosition, float height, int jumps, float duration) =>
        RunnerOf(transform).LocalJump(transform, localPosition, height, jumps, duration);

    /// <summary>See <see cref="TweenRunner.PunchScale"/>.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).PunchScale(transform, punch, duration, vibrato, elasticity);

    /// <summary>See <see cref="TweenRunner.PunchPosition"/>.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(transform).PunchPosition(transform, punch, duration, vibrato, elasticity);

    /// <summary>Stops every tween of this transform; see <see cref="TweenRunner.Kill"/>. Does nothing on a template.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Host?.Tweens.Kill(transform, complete) ?? 0;

    private static TweenRunner RunnerOf(Transform transform) =>
        (transform ?? throw new ArgumentNullException(nameof(transform))).SceneObject.Host?.Tweens
        ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is not in a running scene, so nothing can tween it.");
}
