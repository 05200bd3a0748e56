using System.Numerics;

namespace Quenvale.Game.Weapons;

/// <summary>The first gun: its head swells and kicks straight back on every volley.</summary>
public sealed class Canon : GunBase
{
    /// <inheritdoc />
    public override void OnShootFeedbacks()
    {
        if (_gunHeadParent is null) return;
        var seconds = RecoilSeconds;
        Host.Tweens.PunchScale(_gunHeadParent, new Vector3(0.2f), seconds, 10, 1f);
        Host.Tweens.PunchPosition(_gunHeadParent, new Vector3(0f, 0f, -2f), seconds, 2, 1f);
    }
}
