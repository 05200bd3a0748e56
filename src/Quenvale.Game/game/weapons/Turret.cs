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
        if (_gunHeadParent is not null)
        {
            Host.Tweens.PunchScale(_gunHeadParent, new Vector3(0.2f), seconds, 10, 1f);
            Host.Tweens.PunchPosition(_gunHeadParent, new Vector3(-2f, 0f, 0f), seconds, 2, 1f);
        }
        if (_barrel is not null) Host.Tweens.PunchPosition(_barrel, new Vector3(-1f, 0f, 0f), seconds, 2, 1f);
    }
}
