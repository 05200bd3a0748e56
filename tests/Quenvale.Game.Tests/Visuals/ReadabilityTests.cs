/*
 * Checks that missiles stand out from the floor. One test measures the real gun templates against
 * the floor of their level colour, the other tries ColorContrast.AwayFrom on plain colour pairs.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.Weapons;
using Quenvale.Host.Rendering;

namespace Quenvale.Game.Tests.Visuals;

public sealed class ReadabilityTests
{
    [Theory]
    [InlineData(LevelColor.Green)]
    [InlineData(LevelColor.GreenDark)]
    [InlineData(LevelColor.Blue)]
    [InlineData(LevelColor.Pink)]
    public void Every_gun_s_missiles_keep_their_contrast_against_the_floor_of_their_level_colour(LevelColor color)
    {
        using var world = new GameWorld();
        var floor = new Palette().Floor(color).Color;
        foreach (var data in world.Player.GunManager!._gunDatas)
        {
            // Each gun has one version per level colour; Pink falls to the default arm, as would
            // any colour added later without an arm of its own.
            var gun = color switch
            {
                LevelColor.Green => data._greenVersion,
                LevelColor.GreenDark => data._darkGreenVersion,
                LevelColor.Blue => data._blueVersion,
                _ => data._pinkVersion,
            };
            // The colour is read from the template that missiles are made from, so no shot has to
            // be fired.
            var renderer = gun.MissileTemplate!.SceneObject.GetComponent<MeshRenderer>()!;
            var missile = renderer.SharedMaterial!.Color;
            var ratio = ColorContrast.Ratio(missile, floor);
            Assert.True(ratio >= Palette.MissileContrast, $"{gun.SceneObject.Name}'s missiles have a contrast of {ratio:0.00} against the {color} floor.");
            // Bright in the window, also once a missile is recoloured on its own copy of the material.
            Assert.True(renderer.SharedMaterial.Emissive && renderer.SharedMaterial.Clone().Emissive, $"{gun.SceneObject.Name}'s missiles are not drawn bright.");
        }
    }

    [Theory]
    [InlineData("#1B5E20", "#4E7D52")]
    [InlineData("#B8BEC6", "#E9E4D8")]
    [InlineData("#FFFFFF", "#F0F0F0")]
    [InlineData("#000000", "#101010")]
    public void A_colour_too_close_to_its_backdrop_is_moved_just_far_enough_and_a_readable_one_is_kept(string colorHex, string backdropHex)
    {
        var color = Color.FromHex(colorHex);
        var backdrop = Color.FromHex(backdropHex);

        var moved = ColorContrast.AwayFrom(color, backdrop, 2.5f);

        Assert.True(ColorContrast.Ratio(moved, backdrop) >= 2.5f);
        // A second pass must change nothing: the moved colour already reaches 2.5, so it has to
        // come back exactly as it went in.
        Assert.Equal(moved, ColorContrast.AwayFrom(moved, backdrop, 2.5f));
    }
}
