/*
 * Checks that recoil does not carry a gun's head much past its base, for ladder steps 0 to 2. It
 * equips the gun by setting the attack-rate level, plays the feedback of six volleys without
 * firing missiles, and samples the head after each frame, keeping the widest reach seen.
 */
using System.Numerics;
using Quenvale.Game.Economy;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Weapons;

public sealed class RecoilTests
{
    [Theory]
    [InlineData(0, "Dome")]
    [InlineData(1, "Housing")]
    [InlineData(2, "Cab")]
    public void Through_volleys_at_a_high_attack_rate_the_gun_s_head_stays_within_its_base_s_width(int step, string headPart)
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var attack = UpgradesManager.Instance!.GetUpgradeData(UpgradeType.AttackRate);
        attack._upgradeLevel = Shipped.Balance.GunLadder[step] + 2;
        world.Player.UpgradesImplementer!.ImplementUpgrades();
        world.Headless.RunSeconds(1);
        var gun = world.Player.GunManager!.CurrentGun!;
        var head = gun.GunHeadParent!;
        var baseHalf = gun.SceneObject.Transform.Find("Base")!.LocalScale.X * 0.5f;
        var partHalf = head.Find(headPart)!.LocalScale.X * 0.5f;
        // Read before the first kick, since later shifts are measured from it.
        var rest = head.LocalPosition;

        var widest = 0f;
        for (var volley = 0; volley < 6; volley++)
        {
            gun.OnShootFeedbacks();
            for (var frame = 0; frame < 8; frame++)
            {
                world.Headless.Step();
                var shift = head.LocalPosition - rest;
                // Reach is the shift plus half the part's width at the head's current scale, so a
                // change of scale counts too: a shift of 0.1, half width 0.4 and scale 1.1 give
                // 0.54.
                widest = MathF.Max(widest, MathF.Max(MathF.Abs(shift.X), MathF.Abs(shift.Z)) + partHalf * head.LocalScale.X);
            }
        }

        // The head is about its base's width at rest; a kick may not carry it more than a twentieth beyond.
        Assert.True(widest <= baseHalf * 1.05f, $"The {gun.SceneObject.Name}'s head reaches {widest:0.00} from the centre; its base only {baseHalf:0.00}.");
    }
}
