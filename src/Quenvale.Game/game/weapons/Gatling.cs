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
        Recoil(_gunHeadParent, 0.2f, new Vector3(-2f, 0f, 0f), seconds);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_barrel is null) return;
        var radians = _rotationSpeed * Clock.DeltaTime * (MathF.PI / 180f);
        _barrel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}
