using System.Numerics;

namespace Quenvale.Game.Weapons;

/// <summary>The heaviest gun: head recoil as the gatling's, and its barrel kicks to the left as well.</summary>
public sealed class Turret : GunBase
{
    internal Quenvale.Host.Scenes.Transform? _barrel;

    /// <inheritdoc />
    public override void OnShootFeedbacks()
    {
        var seconds = RecoilSeconds;
        if (_gunHeadParent is not null) Recoil(_gunHeadParent, 0.2f, new Vector3(-2f, 0f, 0f), seconds);
        if (_barrel is not null) Recoil(_barrel, 0f, new Vector3(-1f, 0f, 0f), seconds);
    }
}
