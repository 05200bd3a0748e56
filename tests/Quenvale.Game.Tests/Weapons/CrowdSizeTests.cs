using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Scenes;
using Quenvale.Game.Tests.Support;

namespace Quenvale.Game.Tests.Weapons;

public sealed class CrowdSizeTests
{
    // The gun's fire over a missile's life: 5 s of 11 volleys a second of 3, and one volley more.
    private const int Gun = 168;

    private static LevelData WithArches(LevelColor color, params (int Multiply, int Uses)[] arches) =>
        TestLevels.Straight([TestLevels.Plain(3)], color: color) with
        {
            Arches = [.. arches.Select(a => new ArchData(Vector3.Zero, 0f, a.Multiply, a.Uses, 3f, null))],
        };

    [Theory]
    // No arches: the gun's own missiles.
    [InlineData(0, 0, Gun)]
    // Every use of an arch adds its count of missiles...
    [InlineData(3, 40, Gun + 120)]
    // ...but no more than all of the gun's missiles each made that many (an arch that never wears out).
    [InlineData(3, 1_000_000_000, Gun + 2 * Gun)]
    public void A_looks_missiles_are_its_guns_fire_and_what_the_arches_of_its_colours_busiest_level_add(int multiply, int uses, int expected)
    {
        LevelData[] levels =
        [
            WithArches(LevelColor.Green, multiply > 0 ? [(multiply, uses)] : []),
            WithArches(LevelColor.Green),
            WithArches(LevelColor.Blue),
        ];

        Assert.Equal(expected, CrowdSizes.Missiles(levels, LevelColor.Green));
        Assert.Equal(expected, CrowdSizes.Missiles(levels, null));
        // Only the levels of the look's colour count.
        Assert.Equal(Gun, CrowdSizes.Missiles(levels, LevelColor.Blue));
    }
}
