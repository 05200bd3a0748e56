/*
 * Checks how PlayBalance.Read turns the play.json text into a gun ladder and enemy speeds, and
 * that a rejected value is reported by its field. The failing cases each replace one piece of the
 * same valid text, and the last test reads the balance that GameContent.Load delivers.
 */
using Quenvale.Game.Content;

namespace Quenvale.Game.Tests.LevelSet;

public sealed class PlayBalanceTests
{
    /// <summary>
    /// The theories edit this text by exact substring, so its spacing and number format must match
    /// their inline data; a replacement that finds nothing would leave valid JSON and no exception.
    /// </summary>
    private const string Valid = """{ "gunLadder": [0, 4, 9], "enemySpeeds": { "plain": 3, "runner": 6.5, "rainbow": 2.5 } }""";

    [Fact]
    public void The_ladder_and_the_speeds_are_read_as_written()
    {
        var balance = PlayBalance.Read(DataFile.Parse(Valid, "play.json"));

        Assert.Equal([0, 4, 9], balance.GunLadder);
        Assert.Equal(new EnemySpeeds(3f, 6.5f, 2.5f), balance.EnemySpeeds);
    }

    /// <summary>
    /// A ladder of the wrong length is reported as the whole field, a bad step by its zero-based
    /// index.
    /// </summary>
    [Theory]
    [InlineData("[0, 4]", "gunLadder")]
    [InlineData("[1, 4, 9]", "gunLadder[0]")]
    [InlineData("[0, 4, 4]", "gunLadder[2]")]
    [InlineData("[0, 4.5, 9]", "gunLadder[1]")]
    public void A_wrong_ladder_names_the_step(string ladder, string field)
    {
        var json = Valid.Replace("[0, 4, 9]", ladder);

        var e = Assert.Throws<DataFileException>(() => PlayBalance.Read(DataFile.Parse(json, "play.json")));
        Assert.Equal(("play.json", field), (e.File, e.Field));
    }

    [Theory]
    [InlineData("\"runner\": 6.5", "\"runner\": 0", "enemySpeeds.runner")]
    [InlineData("\"rainbow\": 2.5", "\"rainbow\": 2.5, \"boss\": 1", "enemySpeeds.boss")]
    [InlineData("\"plain\": 3, ", "", "enemySpeeds.plain")]
    public void A_wrong_speed_names_the_kind(string from, string to, string field)
    {
        var e = Assert.Throws<DataFileException>(() => PlayBalance.Read(DataFile.Parse(Valid.Replace(from, to), "play.json")));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void The_shipped_balance_reads()
    {
        var balance = GameContent.Load().Balance;

        Assert.Equal(0, balance.GunLadder[0]);
        Assert.True(balance.EnemySpeeds.Runner > balance.EnemySpeeds.Plain, "runners overtake the others");
    }
}
