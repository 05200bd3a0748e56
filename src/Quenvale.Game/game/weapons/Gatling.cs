using System.Numerics;

namespace Quenvale.Game.Weapons;

/// <summary>A gun whose barrel spins all the time; its head swells and kicks to the left on every volley.</summary>
public sealed class Gatling : GunBase
{
    internal Quenvale.Host.Scenes.Transform? _barrel;
    internal float _rotationSpeed = 180f;

    /// <inheritdoc />
    public override void OnShootFeedbacks()
    {
        if (_gunHeadParent is null) return;
        var seconds = RecoilSeconds;
        Host.Tweens.PunchScale(_gunHeadParent, new Vector3(0.2f), seconds, 10, 1f);
        Host.Tweens.PunchPosition(_gunHeadParent, new Vector3(-2f, 0f, 0f), seconds, 2, 1f);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_barrel is null) return;
        var radians = _rotationSpeed * Clock.DeltaTime * (MathF.PI / 180f);
        _barrel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}
