using System.Numerics;
using Quenvale.Host.Scenes;

namespace Quenvale.Host.Physics;

/// <summary>
/// Base of the 2D trigger colliders for screen-space objects (a fortune wheel's pointer and pins).
/// Every 2D collider is a trigger: overlaps are reported to <see cref="ITrigger2DReceiver"/>
/// components on the collider's object, nothing is pushed.
/// </summary>
/// <remarks>
/// The shape lies in the plane of the screen: its centre is the transform's world x and y (pixels)
/// plus <see cref="Offset"/>, it turns with the transform's rotation about z and grows with its x
/// and y scale. Overlaps are checked once per frame by <see cref="ScreenPhysics2D"/>. Main thread only.
/// </remarks>
public abstract class Collider2D : Component
{
    private Vector2 _offset;

    // Runtime state, owned by ScreenPhysics2D; cleared in OnCreated so a copy of a live object starts clean.
    internal int Id;
    internal int Slot = -1;

    /// <summary>Centre of the shape relative to the object, in local pixels (turned and scaled with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    internal bool IsReporting => IsActiveAndEnabled && !IsDestroyed;

    /// <summary>The shape in screen space this frame.</summary>
    internal ScreenShape ToScreen()
    {
        var t = Transform;
        var p = t.Position;
        var axis = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var angle = MathF.Atan2(axis.Y, axis.X);
        var scale = t.LossyScale;
        var s = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var (sin, cos) = MathF.SinCos(angle);
        var o = _offset * s;
        var center = new Vector2(p.X + o.X * cos - o.Y * sin, p.Y + o.X * sin + o.Y * cos);
        return Describe(center, angle, s);
    }

    private protected abstract ScreenShape Describe(Vector2 center, float angle, Vector2 scale);

    /// <inheritdoc />
    protected sealed override void OnCreated()
    {
        Id = 0;
        Slot = -1;
    }

    /// <inheritdoc />
    protected sealed override void OnEnabled() => Host.Physics2D.Add(this);

    /// <inheritdoc />
    protected sealed override void OnDisabled() => Host.Physics2D.Remove(this);
}

/// <summary>A circle (<see cref="HalfSize"/>.X is the radius) or a turned box in screen space.</summary>
internal readonly record struct ScreenShape(bool IsCircle, Vector2 Center, Vector2 HalfSize, float Angle);
