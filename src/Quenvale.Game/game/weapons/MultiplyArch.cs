using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;
using Quenvale.Host.Tweens;

namespace Quenvale.Game.Weapons;

/// <summary>
/// A multiply arch: each missile that may multiply and flies through it is replaced by one, two or
/// three new missiles aimed along the arch's own facing (yaw offsets 0; −5, +5; 0, −10, +10), at the
/// gun's muzzle height. The arch wears out after its number of uses: it sinks 5 units and shrinks
/// away over 0.5 s. It may glide from one end to the other and back for as long as it exists.
/// </summary>
/// <remarks>
/// <para>New missiles are copies of the current gun's missile template at the scene's top level:
/// template damage, scale and look (a rainbow missile yields ordinary ones), the incoming missile's
/// lowered <see cref="MissileBase.EstimatedMultiplyCount"/>, and <see cref="MissileBase.CanMultiply"/>
/// switched on after 0.3 s only while that count is above 0, so with the default count a missile
/// multiplies once and its children never do.</para>
/// <para>A multiply count outside 1 to 3 swallows missiles and still counts the use; uses starting
/// at 0 or below never run out (the label counts below 0). A worn-out arch stops gliding. The glide
/// eases in and out of each end (sine), so the arch turns round smoothly.</para>
/// <para>Needs a trigger collider on its object. Main thread only.</para>
/// </remarks>
public sealed class MultiplyArch : Component, ITriggerReceiver
{
    /// <summary>Seconds a worn-out arch takes to sink and shrink away.</summary>
    public const float VanishSeconds = 0.5f;

    /// <summary>How far a worn-out arch sinks, world units.</summary>
    public const float SinkDepth = 5f;

    /// <summary>Wall-clock seconds before an arch-born missile may multiply (if its count allows).</summary>
    public const float RearmDelay = 0.3f;

    private static readonly float[] Three = [0f, -10f, 10f];
    private static readonly float[] Two = [-5f, 5f];
    private static readonly float[] One = [0f];

    internal WorldLabel? _countText;
    internal int _countMultiply = 1;
    internal float _timeForMove = 2f;
    internal Transform? _leftPosition;
    internal Transform? _rightPosition;
    internal int _countForUse = 1;
    internal bool _isMoving = true;
    internal Player? _player;

    private Action? _toLeft;
    private Action? _toRight;

    /// <summary>Uses left.</summary>
    public int CountForUse => _countForUse;

    /// <summary>Missiles created per missile taken in.</summary>
    public int CountMultiply => _countMultiply;

    /// <summary>The yaw offsets, in creation order, of the missiles made from one incoming missile; none for a count outside 1 to 3.</summary>
    public static ReadOnlySpan<float> YawOffsets(int countMultiply) => countMultiply switch
    {
        3 => Three,
        2 => Two,
        1 => One,
        _ => [],
    };

    /// <summary>Replaces <paramref name="missileBase"/> by this arch's fan of new missiles made at <paramref name="collisionPoint"/>, and counts one use.</summary>
    public void MultiplyMissile(MissileBase missileBase, Vector3 collisionPoint)
    {
        Destroy(missileBase.SceneObject);
        var euler = Transform.EulerAnglesDegrees;
        missileBase.EstimatedMultiplyCount -= 1;
        var offsets = YawOffsets(_countMultiply);
        for (var i = 0; i < offsets.Length; i++) SpawnBullet(new Vector3(euler.X, euler.Y + offsets[i], euler.Z), collisionPoint, missileBase);
        _countForUse -= 1;
        if (_countForUse == 0) DestroyArch();
        WriteCount();
    }

    /// <summary>Creates one missile from the current gun's template at <paramref name="collisionPoint"/> (at muzzle height) with the Euler angles <paramref name="rotation"/> (degrees) and launches it.</summary>
    public void SpawnBullet(Vector3 rotation, Vector3 collisionPoint, MissileBase originalMissile)
    {
        var gun = (_player ?? Player.Instance)?.GunManager?.CurrentGun;
        if (gun?.MissileTemplate is not { } template || gun.ShotPoint is null) return;
        var position = new Vector3(collisionPoint.X, gun.ShotPoint.Position.Y, collisionPoint.Z);
        var copy = SceneObject.Instantiate(template.SceneObject, position, EulerAngles.ToQuaternion(rotation), null, Host);
        var missile = copy.GetComponent<MissileBase>()!;
        missile.EstimatedMultiplyCount = originalMissile.EstimatedMultiplyCount;
        missile.Launch(missile.Force);
        missile.SetCanMultiplyToFalseAfterDelay(RearmDelay, true);
        FixtureCounters.Instance?.CountArchMissile();
    }

    /// <summary>Sinks and shrinks the arch away over 0.5 s, then destroys its object; the arch takes no missile from now on.</summary>
    public void DestroyArch()
    {
        var obj = SceneObject;
        Host.Tweens.Kill(Transform);
        Host.Tweens.Scale(Transform, Vector3.Zero, VanishSeconds).OnComplete(static o => Destroy((SceneObject)o), obj);
        Host.Tweens.LocalMove(Transform, Transform.LocalPosition - new Vector3(0f, SinkDepth, 0f), VanishSeconds);
        Destroy(this);
    }

    /// <summary>Glides to the right end over <see cref="_timeForMove"/> seconds, then back to the left end, and so on.</summary>
    public void MoveToRightSide() => Glide(_rightPosition, _toLeft);

    /// <summary>Glides to the left end, then back to the right end, and so on.</summary>
    public void MoveToLeftSide() => Glide(_leftPosition, _toRight);

    /// <inheritdoc />
    public void OnTriggerEntered(Collider other)
    {
        var missile = other.SceneObject.GetComponent<MissileBase>();
        if (missile is null || !missile.CanMultiply || missile.IsDestroyed) return;
        MultiplyMissile(missile, other.ClosestPoint(Transform.Position));
    }

    /// <inheritdoc />
    public void OnTriggerExited(Collider other)
    {
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        // Made once per arch object: a reused arch keeps its own (delegates are not copied from the template).
        _toLeft ??= MoveToLeftSide;
        _toRight ??= MoveToRightSide;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (_isMoving) MoveToRightSide();
        WriteCount();
        _player = Player.Instance;
    }

    private void Glide(Transform? end, Action? next)
    {
        if (end is null || IsDestroyed) return;
        var tween = Host.Tweens.Move(Transform, end.Position, _timeForMove).SetEase(Ease.InOutSine);
        if (next is not null) tween.OnComplete(next);
    }

    private void WriteCount()
    {
        _countText?.SetNumber(_countForUse);
    }
}
