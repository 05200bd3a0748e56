using System.Numerics;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;
using Quenvale.Host.UI;

namespace Quenvale.Game.UI;

/// <summary>
/// Moves UI widgets by where they are on the screen, so a widget can fly to a marker laid out under
/// another parent (a pop-up to its exit point, a settings button to its fan-out point).
/// </summary>
/// <remarks>Main thread only. The tweens are keyed on the moving widget's transform: <c>Tweens.Kill(widget.Transform)</c> stops them with its scale tweens.</remarks>
public static class ScreenMotion
{
    /// <summary>Where the pivot of <paramref name="marker"/>'s widget is on the screen (pixels); null when it carries no widget.</summary>
    public static Vector2? ScreenPointOf(Transform? marker) =>
        marker?.SceneObject.GetComponent<Widget>() is { } w ? w.GetPlacement().ScreenPivot : null;

    /// <summary>Puts <paramref name="moving"/>'s pivot on <paramref name="marker"/>'s at once; nothing when either lacks a widget.</summary>
    public static void PlaceAt(Transform moving, Transform? marker)
    {
        if (moving.SceneObject.GetComponent<Widget>() is { } w && ScreenPointOf(marker) is { } point) w.SetScreenPosition(point);
    }

    /// <summary>
    /// Tweens <paramref name="moving"/>'s pivot to where <paramref name="marker"/>'s pivot is now, over
    /// <paramref name="seconds"/>. Returns a stale handle (nothing moves) when either lacks a widget.
    /// </summary>
    public static Tween MoveTo(TweenRunner tweens, Transform moving, Transform? marker, float seconds)
    {
        if (moving.SceneObject.GetComponent<Widget>() is not { } widget || ScreenPointOf(marker) is not { } end) return default;
        return tweens.To(() => widget.GetPlacement().ScreenPivot, widget.SetScreenPosition, end, seconds, moving);
    }

    /// <summary>
    /// As <see cref="MoveTo(TweenRunner, Transform, Transform?, float)"/> for a widget moved again and
    /// again (a pop-up at every kill): the position's getter and setter are made once, in <paramref name="mover"/>.
    /// </summary>
    public static Tween MoveTo(TweenRunner tweens, Mover mover, Transform? marker, float seconds)
    {
        if (ScreenPointOf(marker) is not { } end) return default;
        return tweens.To(mover.Get, mover.Set, end, seconds, mover.Widget.Transform);
    }

    /// <summary>The screen position of one widget as a property to tween, read and written through delegates made once.</summary>
    public sealed class Mover
    {
        private Mover(Widget widget)
        {
            Widget = widget;
            Get = () => widget.GetPlacement().ScreenPivot;
            Set = widget.SetScreenPosition;
        }

        /// <summary>The widget moved.</summary>
        public Widget Widget { get; }

        internal Func<Vector2> Get { get; }

        internal Action<Vector2> Set { get; }

        /// <summary>The mover of <paramref name="moving"/>'s widget; null when it carries none.</summary>
        public static Mover? For(Transform moving) =>
            moving.SceneObject.GetComponent<Widget>() is { } w ? new Mover(w) : null;
    }
}
