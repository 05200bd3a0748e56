using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace FortuneWheel;

/// <summary>
/// The wheel's pointer: while a piece's pin (tagged "PinPoint") passes under it, its animation's
/// "isPlay" is on and the header shows that piece's prize, so the header follows the spin.
/// </summary>
public sealed class Stopper : Component, ITrigger2DReceiver
{
    /// <summary>The tag of each piece's pin.</summary>
    public const string PinTag = "PinPoint";

    /// <summary>The animation parameter that ticks the pointer.</summary>
    public const string PlayParameter = "isPlay";

    private Animator? _animator;

    /// <summary>The wheel whose header follows the pointer.</summary>
    public GameController? Wheel;

    /// <inheritdoc />
    protected override void OnStarted() => _animator = GetComponent<Animator>();

    /// <inheritdoc />
    public void OnTrigger2DEntered(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(PinTag)) return;
        _animator?.SetBool(PlayParameter, true);
        var piece = other.Transform.Parent?.SceneObject.GetComponent<PieceObject>();
        if (piece is not null && Wheel is { IsDestroyed: false } wheel) wheel.ShowInHeader(piece.index);
    }

    /// <inheritdoc />
    public void OnTrigger2DExited(Collider2D other)
    {
        if (other.SceneObject.CompareTag(PinTag)) _animator?.SetBool(PlayParameter, false);
    }
}
