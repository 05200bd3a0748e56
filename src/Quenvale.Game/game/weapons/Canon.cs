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
        Recoil(_gunHeadParent, 0.2f, new Vector3(0f, 0f, -2f), seconds);
    }
}
