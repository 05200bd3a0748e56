namespace Quenvale.Host.Tweens;

/// <summary>
/// Easing curves: how a tween's progress (0 at the start, 1 at the end of its duration) maps to the
/// share of the way from the start value to the end value. "In" curves start slowly, "Out" curves
/// end slowly, "InOut" do both. <see cref="OutBack"/>, <see cref="InBack"/>, <see cref="InOutBack"/>
/// and <see cref="OutElastic"/> overshoot past the end value before settling.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Quadratic, accelerating.</summary>
    InQuad,

    /// <summary>Quadratic, decelerating (1 − (1 − t)²). The default of most tweens.</summary>
    OutQuad,

    /// <summary>Quadratic, accelerating then decelerating.</summary>
    InOutQuad,

    /// <summary>Cubic, accelerating.</summary>
    InCubic,

    /// <summary>Cubic, decelerating.</summary>
    OutCubic,

    /// <summary>Cubic, accelerating then decelerating.</summary>
    InOutCubic,

    /// <summary>Quarter sine, accelerating.</summary>
    InSine,

    /// <summary>Quarter sine, decelerating.</summary>
    OutSine,

    /// <summary>Half cosine, accelerating then decelerating.</summary>
    InOutSine,

    /// <summary>Pulls back below the start before moving on.</summary>
    InBack,

    /// <summary>Overshoots the end and comes back.</summary>
    OutBack,

    /// <summary>Pulls back at the start and overshoots at the end.</summary>
    InOutBack,

    /// <summary>Springs past the end and oscillates into it.</summary>
    OutElastic,

    /// <summary>Bounces into the end value like a dropped ball.</summary>
    OutBounce,

    /// <summary>Fifth-order smooth step t³(t(6t − 15) + 10): zero speed and acceleration at both ends.</summary>
    SmootherStep,
}
