using System.Numerics;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Game.UI;

/// <summary>The win screen's money animation: the object swells and shrinks back while it is shown, on wall-clock time.</summary>
public sealed class MoneyBankPulse : Component
{
    /// <summary>How much bigger the object grows at the top of a pulse.</summary>
    public const float Swell = 1.15f;

    /// <summary>Seconds of one swell (and of one shrink).</summary>
    public const float HalfPeriod = 0.45f;

    private Vector3 _restScale = Vector3.One;

    /// <inheritdoc />
    protected override void OnCreated() => _restScale = Transform.LocalScale;

    /// <inheritdoc />
    protected override void OnEnabled() =>
        Host.Tweens.Scale(Transform, _restScale * Swell, HalfPeriod).SetLoops(-1, LoopMode.Yoyo).SetEase(Ease.InOutSine).SetWallClock();

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        Host.Tweens.Kill(Transform);
        Transform.LocalScale = _restScale;
    }
}
