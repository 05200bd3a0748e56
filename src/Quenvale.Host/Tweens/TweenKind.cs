namespace Quenvale.Host.Tweens;

/// <summary>What a tween drives; picks how its start value is read and how its value is written.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    RotateAngles,
    LocalRotateAngles,
    Jump,
    LocalJump,
    PunchScale,
    PunchPosition,
    Color,
    Fade,
    FloatProperty,
    Vector2Property,
    Vector3Property,
    ColorProperty,
    FloatValue,
}
